namespace Ostravel.Engine;

/// <summary>
/// Where a label's lines sit across it, in reading order: <see cref="Start"/> is the edge a line begins at (the left
/// in English, the right in Persian) and <see cref="End"/> the edge it ends at, so a label keeps its look when its
/// language changes direction.
/// </summary>
public enum TextAlignment
{
    Start,
    Centre,
    End,
}
