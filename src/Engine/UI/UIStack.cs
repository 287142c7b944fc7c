using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// A row or a column: places the <see cref="UIRect"/>s of its object's children one after another with
/// <see cref="Spacing"/> between them, inside its own rectangle less its padding. Rows follow the reading
/// direction: the first child sits at the start edge, which is the right edge while <see cref="RightToLeft"/>
/// holds, so a screen says what goes beside what and the mirror for the other language falls out of it; columns
/// align their children across by the same start and end.
/// </summary>
/// <remarks>
/// Children keep their own sizes; the stack only moves them (their rectangles become fixed-size, centred on the
/// spot the stack gives). It lays out when asked (<see cref="Layout"/>), when its direction changes and when it is
/// enabled, never every frame. Children without a rectangle are left alone; hidden children keep their place
/// unless <see cref="SkipHidden"/> is set. A stack inside a stack is a child like any other: give it a size
/// (<see cref="FitToChildren"/>) before the outer one lays out.
/// </remarks>
public sealed class UIStack : Component
{
    private bool rightToLeft;

    /// <summary>Side by side or one under the other.</summary>
    public LayoutAxis Axis { get; set; } = LayoutAxis.Column;

    /// <summary>Canvas units between one child and the next.</summary>
    public float Spacing { get; set; }

    /// <summary>Room kept inside the stack's edges, in canvas units: at the reading start and end, the top and the bottom.</summary>
    public float PaddingStart { get; set; }

    public float PaddingEnd { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    /// <summary>Where the run of children sits along the stack when they do not fill it.</summary>
    public LayoutAlignment Alignment { get; set; } = LayoutAlignment.Start;

    /// <summary>Where each child sits across the stack (down a row, across a column).</summary>
    public LayoutAlignment CrossAlignment { get; set; } = LayoutAlignment.Center;

    /// <summary>Hidden children take no room, so the others close up.</summary>
    public bool SkipHidden { get; set; }

    /// <summary>The reading direction: the start edge is the right one while this holds. Setting it lays out again.</summary>
    public bool RightToLeft
    {
        get => rightToLeft;
        set
        {
            rightToLeft = value;
            Layout();
        }
    }

    /// <summary>Places the children in the stack's rectangle as it is now.</summary>
    public void Layout()
    {
        var own = UIRect.RectOf(SceneObject);
        var row = Axis == LayoutAxis.Row;
        var innerMain = (row ? own.Width - PaddingStart - PaddingEnd : own.Height - PaddingTop - PaddingBottom);
        var innerCross = row ? own.Height - PaddingTop - PaddingBottom : own.Width - PaddingStart - PaddingEnd;
        var run = ContentLength(row);
        var cursor = Alignment switch
        {
            LayoutAlignment.Center => (innerMain - run) * 0.5f,
            LayoutAlignment.End => innerMain - run,
            _ => 0f,
        };
        var transform = SceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!Takes(child, out var rect))
                continue;
            var size = SizeOf(rect);
            var main = row ? size.X : size.Y;
            var cross = row ? size.Y : size.X;
            var across = CrossAlignment switch
            {
                LayoutAlignment.Center => (innerCross - cross) * 0.5f,
                LayoutAlignment.End => innerCross - cross,
                _ => 0f,
            };
            // Measured from the start edge and the top; a right-to-left start is the right edge.
            float fromStart, fromTop;
            if (row)
            {
                fromStart = PaddingStart + cursor + main * 0.5f;
                fromTop = PaddingTop + across + cross * 0.5f;
            }
            else
            {
                fromStart = PaddingStart + across + cross * 0.5f;
                fromTop = PaddingTop + cursor + main * 0.5f;
            }
            var x = rightToLeft ? own.Width - fromStart : fromStart;
            rect.CenterAt(new Vector2(x, fromTop), size);
            cursor += main + Spacing;
        }
    }

    /// <summary>The room the children and padding take: the run along the stack, the largest child across it.</summary>
    public Vector2 Measure()
    {
        var row = Axis == LayoutAxis.Row;
        var run = ContentLength(row);
        var cross = 0f;
        var transform = SceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (!Takes(transform.GetChild(i).SceneObject, out var rect))
                continue;
            var size = SizeOf(rect);
            cross = MathF.Max(cross, row ? size.Y : size.X);
        }
        return row
            ? new Vector2(run + PaddingStart + PaddingEnd, cross + PaddingTop + PaddingBottom)
            : new Vector2(cross + PaddingStart + PaddingEnd, run + PaddingTop + PaddingBottom);
    }

    /// <summary>Sizes the stack's own rectangle to its children (see <see cref="Measure"/>) and lays them out.</summary>
    public void FitToChildren()
    {
        if (UIRect.On(SceneObject) is { } own)
            own.SetSize(Measure());
        Layout();
    }

    protected internal override void OnEnable() => Layout();

    private float ContentLength(bool row)
    {
        var run = 0f;
        var count = 0;
        var transform = SceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (!Takes(transform.GetChild(i).SceneObject, out var rect))
                continue;
            var size = SizeOf(rect);
            run += row ? size.X : size.Y;
            count++;
        }
        return count > 1 ? run + Spacing * (count - 1) : run;
    }

    private bool Takes(SceneObject child, out UIRect rect)
    {
        rect = UIRect.On(child)!;
        return rect != null && (child.ActiveSelf || !SkipHidden);
    }

    // A child pinned to one spot keeps its size; one stretched over the stack is measured as it lies now.
    private static Vector2 SizeOf(UIRect rect) =>
        rect.AnchorMin == rect.AnchorMax ? Vector2.Max(rect.SizeDelta, Vector2.Zero) : rect.Size;
}
