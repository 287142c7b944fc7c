namespace Ostravel.Engine.Raylib.Tests.Support;

/// <summary>
/// The fonts the tests shape with: the one the system offers on this machine (Vazirmatn, a face covering Persian,
/// or DejaVu Sans), and the game's own, copied beside the tests as beside the game. Each test opens its own copy,
/// since shapers and atlases are single-threaded.
/// </summary>
public static class TestFonts
{
    private static readonly Lazy<LocatedFont> Located = new(() => new FontLocator().Locate());

    public static LocatedFont System => Located.Value;

    /// <summary>The game's own Vazirmatn, regular and bold.</summary>
    public static BundledFonts Bundled => BundledFonts.BesideApp;

    public static FontFace Open() => FontFace.Load(System.Path, System.FaceIndex);
}
