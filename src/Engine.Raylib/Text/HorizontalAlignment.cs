namespace Ostravel.Engine.Raylib;

/// <summary>Where lines sit across a label. Start and End follow the text's direction: a right-to-left text starts at the right edge.</summary>
public enum HorizontalAlignment
{
    Start,
    End,
    Left,
    Center,
    Right,
}
