namespace Ostravel.Engine;

/// <summary>Where a text label's lines sit within its width.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
