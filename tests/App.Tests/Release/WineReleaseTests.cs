namespace Ostravel.App.Tests;

/// <summary>
/// The Windows release build started under Wine, headless, against the Linux release build: the same match
/// prints the same summary line, and a replay recorded on Linux plays on Windows to that line.
/// </summary>
[Trait("Category", "Release")]
[Collection(ReleaseBuildsCollection.Name)]
public sealed class WineReleaseTests(ReleaseBuilds builds, Wine wine) : IClassFixture<Wine>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);
    private static readonly string[] Demo = ["--headless", "--demo", "--frames", "36000", "--seed", "7"];

    private readonly string scratch = Directory.CreateTempSubdirectory("ostravel-wine-runs-").FullName;

    [WineFact]
    public void TheDemoPrintsTheLinuxBuildsSummaryLine()
    {
        var linux = Linux([.. Demo, "--data-dir", Folder("linux-data")]);
        var windows = wine.Run(WindowsProgram, [.. Demo, "--data-dir", Wine.WindowsPath(Folder("windows-data"))], Timeout);

        Assert.True(windows.ExitCode == 0, windows.ToString());
        Assert.StartsWith("After 36000 frames:", linux.LastLine);
        Assert.Equal(linux.LastLine, windows.LastLine);
    }

    [WineFact]
    public void AReplayRecordedOnLinuxPlaysToTheSameLine()
    {
        var replay = Path.Combine(scratch, "linux.replay");
        var recorded = Linux([.. Demo, "--data-dir", Folder("linux-data"), "--record", replay]);
        var played = wine.Run(WindowsProgram, ["--headless", "--replay", Wine.WindowsPath(replay)], Timeout);

        Assert.True(played.ExitCode == 0, played.ToString());
        Assert.StartsWith("After 36000 frames:", recorded.LastLine);
        Assert.Equal(recorded.LastLine, played.LastLine);
    }

    [WineFact]
    public void HelpPrintsFromTheWindowedProgram()
    {
        var help = wine.Run(WindowsProgram, ["--help"], Timeout);

        Assert.True(help.ExitCode == 0, help.ToString());
        Assert.StartsWith("usage: ostravel-bricks", help.Output);
    }

    [WineWindowFact]
    [Trait("Category", "Window")]
    public void In_a_window_the_windows_build_draws_persian_in_its_own_font_as_linux_does_and_keeps_its_files_in_appdata()
    {
        // A Windows machine has no fontconfig: the game's own font is all there is, and draws what the Linux build draws.
        string[] screen = ["--windowed", "405x720", "--screen", "game-over", "--frames", "90", "--mute", "--lang", "fa"];
        var linuxShot = Path.Combine(scratch, "linux.png");
        var windowsShot = Path.Combine(scratch, "windows.png");
        Linux([.. screen, "--data-dir", Folder("linux-data"), "--screenshot", linuxShot]);
        var windows = wine.RunInWindow(WindowsProgram, [.. screen, "--screenshot", Wine.WindowsPath(windowsShot)], Timeout);

        Assert.True(windows.ExitCode == 0, windows.ToString());
        Assert.Contains("Texts in Vazirmatn (bundled with the game)", windows.Output);
        var (differ, pixels) = Differences(linuxShot, windowsShot);
        Assert.True(differ < pixels / 200, $"{differ} of {pixels} pixels differ from the Linux build's picture");
        // With no --data-dir, the system's own places: the save, log and replays local, the preferences roaming.
        Assert.True(File.Exists(Path.Combine(wine.UserFolder("AppData"), "Local", "Ostravel Bricks", "ostravel-bricks.log")), windows.ToString());
        Assert.True(File.Exists(Path.Combine(wine.UserFolder("AppData"), "Roaming", "Ostravel Bricks", "preferences.json")), windows.ToString());

        // A match the demo player has started is saved as the window closes on its last frame: there too.
        var played = wine.RunInWindow(WindowsProgram, ["--windowed", "405x720", "--demo", "--balls", "0", "--frames", "400", "--mute"], Timeout);
        Assert.True(played.ExitCode == 0, played.ToString());
        Assert.True(File.Exists(Path.Combine(wine.UserFolder("AppData"), "Local", "Ostravel Bricks", "save0001.sav")), played.ToString());
    }

    // Pixels that differ by more than a little in any channel, of all the pixels (the pictures' sizes must match).
    private static unsafe (int Differ, int Pixels) Differences(string first, string second)
    {
        var a = Raylib_cs.Raylib.LoadImage(first);
        var b = Raylib_cs.Raylib.LoadImage(second);
        try
        {
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            var ca = Raylib_cs.Raylib.LoadImageColors(a);
            var cb = Raylib_cs.Raylib.LoadImageColors(b);
            try
            {
                var differ = 0;
                for (var i = 0; i < a.Width * a.Height; i++)
                {
                    if (Math.Abs(ca[i].R - cb[i].R) > 24 || Math.Abs(ca[i].G - cb[i].G) > 24 || Math.Abs(ca[i].B - cb[i].B) > 24)
                        differ++;
                }
                return (differ, a.Width * a.Height);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImageColors(ca);
                Raylib_cs.Raylib.UnloadImageColors(cb);
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(a);
            Raylib_cs.Raylib.UnloadImage(b);
        }
    }

    public void Dispose()
    {
        Directory.Delete(scratch, recursive: true);
    }

    private string WindowsProgram => builds.Path("win-x64", "ostravel-bricks.exe");

    private ReleaseRun Linux(IEnumerable<string> arguments)
    {
        var run = ReleaseRun.Of(builds.Path("linux-x64", "ostravel-bricks"), arguments, Timeout);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(scratch, name)).FullName;
}
