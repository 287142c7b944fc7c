namespace Ostravel.Engine;

/// <summary>
/// Where children sit in a <see cref="UIStack"/>, in reading order: across a row <see cref="Start"/> is the edge a
/// line begins at (the left in English, the right in Persian), down a column it is the top. A layout said in these
/// terms mirrors itself when the language changes direction.
/// </summary>
public enum LayoutAlignment
{
    Start,
    Center,
    End,
}
