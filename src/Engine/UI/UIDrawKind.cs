namespace Ostravel.Engine;

/// <summary>What a draw-list entry is.</summary>
public enum UIDrawKind
{
    /// <summary>A flat <see cref="Image"/>: shape, colour and fill are in the entry.</summary>
    Image,

    /// <summary>A text label: the backend reads the text and its settings from the entry's source component.</summary>
    Text,
}
