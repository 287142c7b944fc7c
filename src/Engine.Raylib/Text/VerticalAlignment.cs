namespace Ostravel.Engine.Raylib;

/// <summary>Where the block of lines sits in a label's height.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
