using Ostravel.App;
using Ostravel.MacBundle;

// ostravel-mac-bundle BUNDLE.app NAME IDENTIFIER VERSION EXECUTABLE: the program is already in
// BUNDLE.app/Contents/MacOS; this writes the bundle's Info.plist and its icon.
if (args.Length != 5)
{
    Console.Error.WriteLine("usage: ostravel-mac-bundle BUNDLE.app NAME IDENTIFIER VERSION EXECUTABLE");
    return 2;
}
var (bundle, name, identifier, version, executable) = (args[0], args[1], args[2], args[3], args[4]);
var contents = Path.Combine(bundle, "Contents");
var program = Path.Combine(contents, "MacOS");
if (!File.Exists(Path.Combine(program, executable)))
{
    Console.Error.WriteLine($"No {executable} in {program}");
    return 1;
}
// The system the bundle asks for is the newest any of its libraries (the runtime's, raylib's) was built for.
var minimum = MachOMinimum.Of(program);
if (minimum == null)
{
    Console.Error.WriteLine($"No Mach-O file in {program} names the macOS it needs");
    return 1;
}
// The sizes a Mac asks of an app's icon, up to the largest the game draws.
var icons = new List<(int, byte[])>();
foreach (var size in new[] { 128, 256, 512 })
{
    if (GameIcon.Png(size) is not { } png)
    {
        Console.Error.WriteLine($"The game's icon could not be drawn at {size} px");
        return 1;
    }
    icons.Add((size, png));
}
var resources = Path.Combine(contents, "Resources");
Directory.CreateDirectory(resources);
File.WriteAllBytes(Path.Combine(resources, executable + ".icns"), IcnsFile.Encode([.. icons]));
File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist.Write(
[
    ("CFBundleDevelopmentRegion", "en"),
    ("CFBundleDisplayName", name),
    ("CFBundleName", name),
    ("CFBundleIdentifier", identifier),
    ("CFBundleExecutable", executable),
    ("CFBundleIconFile", executable + ".icns"),
    ("CFBundlePackageType", "APPL"),
    ("CFBundleInfoDictionaryVersion", "6.0"),
    ("CFBundleVersion", version),
    ("CFBundleShortVersionString", version),
    ("LSMinimumSystemVersion", $"{minimum.Major}.{minimum.Minor}"),
    ("LSApplicationCategoryType", "public.app-category.arcade-games"),
    ("NSHighResolutionCapable", true),
]));
Console.WriteLine($"{bundle}: macOS {minimum.Major}.{minimum.Minor} or later");
return 0;
