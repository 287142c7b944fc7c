namespace Ostravel.Engine.Raylib.Tests.Support;

/// <summary>
/// The font the tests shape with: the one the game itself would find on this machine (Vazirmatn, a face
/// covering Persian, or DejaVu Sans). Each test opens its own copy, since shapers and atlases are single-threaded.
/// </summary>
public static class TestFonts
{
    private static readonly Lazy<LocatedFont> Located = new(() => new FontLocator().Locate());

    public static LocatedFont System => Located.Value;

    public static FontFace Open() => FontFace.Load(System.Path, System.FaceIndex);
}
