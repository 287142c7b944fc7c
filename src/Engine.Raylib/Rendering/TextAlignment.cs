namespace Ostravel.Engine.Raylib;

/// <summary>Where lines of text sit across their rectangle, in the text's own direction.</summary>
public enum TextAlignment
{
    Start,
    Centre,
    End,
}
