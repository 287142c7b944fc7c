namespace Ostravel.Engine;

/// <summary>
/// One thing for the backend to draw, in order: where (canvas units), in which colour (already multiplied by the
/// button tint, the animation look and the panel groups' opacity), how much the animation look scales it, and for
/// images the shape and the fill.
/// </summary>
/// <param name="Kind">What to draw.</param>
/// <param name="Rect">The rectangle on the canvas, as the animation look puts it.</param>
/// <param name="Color">The colour to draw in, tint, look and opacity included.</param>
/// <param name="Source">The component drawn; a label's text is read from it.</param>
/// <param name="Shape">An image's shape.</param>
/// <param name="CornerRadius">A rounded box's corner radius in canvas units, scaled with it.</param>
/// <param name="FillMethod">How the fill cuts an image.</param>
/// <param name="FillOrigin">The edge the fill starts from.</param>
/// <param name="FillAmount">0..1, the share drawn.</param>
/// <param name="FillClockwise">Direction of a radial sweep on the screen.</param>
/// <param name="CanvasSortOrder">Sort order of the canvas the entry belongs to.</param>
/// <param name="Scale">
/// The animation looks' scale over it (1 at rest), already in <see cref="Rect"/>; a label's font size is multiplied by it.
/// </param>
public readonly record struct UIDrawEntry(
    UIDrawKind Kind,
    CanvasRect Rect,
    Color Color,
    Component Source,
    SpriteShape Shape,
    float CornerRadius,
    ImageFillMethod FillMethod,
    ImageFillOrigin FillOrigin,
    float FillAmount,
    bool FillClockwise,
    int CanvasSortOrder,
    float Scale = 1f)
{
    /// <summary>The part of <see cref="Rect"/> a horizontal or vertical fill covers; the whole rectangle for a radial fill.</summary>
    public CanvasRect FilledRect
    {
        get
        {
            var r = Rect;
            switch (FillMethod)
            {
                case ImageFillMethod.Horizontal:
                    var width = r.Width * FillAmount;
                    return FillOrigin == ImageFillOrigin.Right
                        ? new CanvasRect(r.Right - width, r.Y, width, r.Height)
                        : new CanvasRect(r.X, r.Y, width, r.Height);
                case ImageFillMethod.Vertical:
                    var height = r.Height * FillAmount;
                    return FillOrigin == ImageFillOrigin.Top
                        ? new CanvasRect(r.X, r.Y, r.Width, height)
                        : new CanvasRect(r.X, r.Bottom - height, r.Width, height);
                default:
                    return r;
            }
        }
    }

    /// <summary>
    /// Where a radial fill's sweep starts, in degrees clockwise on the screen from the rightward direction
    /// (the top edge is 270, the bottom 90).
    /// </summary>
    public float RadialStartDegrees => FillOrigin switch
    {
        ImageFillOrigin.Right => 0f,
        ImageFillOrigin.Bottom => 90f,
        ImageFillOrigin.Left => 180f,
        _ => 270f,
    };

    /// <summary>How far a radial fill sweeps, in degrees: positive clockwise on the screen, negative the other way.</summary>
    public float RadialSweepDegrees => (FillClockwise ? 360f : -360f) * FillAmount;
}
