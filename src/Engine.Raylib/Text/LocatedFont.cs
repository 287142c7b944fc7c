namespace Ostravel.Engine.Raylib;

/// <summary>
/// The font <see cref="FontLocator"/> settled on: its file and face, how it was found ("font path from the
/// settings", "fc-match Vazirmatn", ...), and why earlier choices were passed over, for the log.
/// </summary>
public sealed record LocatedFont(string Path, int FaceIndex, string Family, string FoundBy, IReadOnlyList<string> PassedOver);
