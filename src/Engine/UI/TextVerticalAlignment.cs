namespace Ostravel.Engine;

/// <summary>Where a label's block of lines sits down it.</summary>
public enum TextVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
