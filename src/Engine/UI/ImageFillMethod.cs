namespace Ostravel.Engine;

/// <summary>How an image's <see cref="Image.FillAmount"/> cuts it.</summary>
public enum ImageFillMethod
{
    /// <summary>A bar growing sideways from the origin edge (left or right).</summary>
    Horizontal,

    /// <summary>A bar growing from the origin edge (bottom or top).</summary>
    Vertical,

    /// <summary>A sweep around the centre starting at the origin edge, as a countdown ring.</summary>
    Radial,
}
