namespace Ostravel.Engine.Raylib;

/// <summary>
/// The font the game carries in its own folder, so that it needs nothing from the system to show Persian: a regular
/// face for the texts and a bold one for what must stand out (block numbers, the score, titles).
/// </summary>
/// <param name="RegularPath">The regular face's file.</param>
/// <param name="BoldPath">The bold face's file.</param>
/// <param name="Family">The family's name, for the log.</param>
public sealed record BundledFonts(string RegularPath, string BoldPath, string Family)
{
    /// <summary>The folder beside the executable the fonts are copied to.</summary>
    public const string FolderName = "Fonts";

    public const string RegularFile = "Vazirmatn-Regular.ttf";

    public const string BoldFile = "Vazirmatn-Bold.ttf";

    /// <summary>The fonts in <see cref="FolderName"/> beside the running program.</summary>
    public static BundledFonts BesideApp => InFolder(Path.Combine(AppContext.BaseDirectory, FolderName));

    /// <summary>Vazirmatn's two faces in <paramref name="folder"/> (whether or not they are there: the locator checks).</summary>
    public static BundledFonts InFolder(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        return new BundledFonts(Path.Combine(folder, RegularFile), Path.Combine(folder, BoldFile), "Vazirmatn");
    }
}
