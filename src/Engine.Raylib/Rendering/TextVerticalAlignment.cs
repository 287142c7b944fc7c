namespace Ostravel.Engine.Raylib;

/// <summary>Where a block of text sits down its rectangle.</summary>
public enum TextVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
