namespace Ostravel.Engine.Raylib;

/// <summary>
/// The font <see cref="FontLocator"/> settled on: its file and face, how it was found ("font path from the
/// settings", "bundled with the game", "fc-match Vazirmatn", ...), and why earlier choices were passed over, for
/// the log. <see cref="BoldPath"/> is its bold face when one came with it; null: bold labels use the regular face.
/// </summary>
public sealed record LocatedFont(string Path, int FaceIndex, string Family, string FoundBy, IReadOnlyList<string> PassedOver,
    string? BoldPath = null, int BoldFaceIndex = 0);
