namespace Ostravel.Engine;

/// <summary>What a draw-list entry is.</summary>
public enum UIDrawKind
{
    /// <summary>A flat <see cref="Image"/>: shape, colour and fill are in the entry.</summary>
    Image,

    /// <summary>A text label: the backend reads the text and its settings from the entry's source component.</summary>
    Text,

    /// <summary>A <see cref="VideoPlayer"/>: the backend draws its current frame's shapes inside the rectangle, the entry's alpha over them.</summary>
    Video,

    /// <summary>A <see cref="VectorIcon"/>: the backend draws its shape in the rectangle.</summary>
    Icon,

    /// <summary>The keyboard focus: an outline along the rectangle's edge, <see cref="UIDrawEntry.CornerRadius"/> wide.</summary>
    FocusRing,
}
