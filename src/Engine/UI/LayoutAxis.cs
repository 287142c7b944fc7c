namespace Ostravel.Engine;

/// <summary>Which way a <see cref="UIStack"/> lines its children up.</summary>
public enum LayoutAxis
{
    /// <summary>Side by side, from the reading direction's start edge to its end edge.</summary>
    Row,

    /// <summary>One under the other, top to bottom.</summary>
    Column,
}
