using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// Where a UI object sits inside its parent's rectangle, in canvas units (1080 × 1920, y down). The anchors
/// pick two points of the parent's rectangle as fractions (0,0 its top-left, 1,1 its bottom-right); the rectangle
/// spans between them, grown by <see cref="SizeDelta"/>, and its <see cref="Pivot"/> sits
/// <see cref="AnchoredPosition"/> away from the pivot's spot between the anchors. Equal anchors give a fixed size;
/// spread anchors stretch with the parent.
/// </summary>
/// <remarks>
/// The parent rectangle is that of the nearest parent object with a <see cref="UIRect"/>, or the whole canvas at
/// the root. An object without one takes its parent's rectangle, so images and labels on it fill it. Every
/// graphic on the object draws in this rectangle. The transform's position and scale play no part: UI lives in
/// canvas units. The rectangle is computed when asked; nothing is cached that could go stale.
/// A new rectangle fills its parent.
/// </remarks>
public sealed class UIRect : Component
{
    private Vector2 anchorMin = Vector2.Zero;
    private Vector2 anchorMax = Vector2.One;
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta;

    /// <summary>The anchor of the left and top edges, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => anchorMin = Finite(value);
    }

    /// <summary>The anchor of the right and bottom edges, as fractions of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => anchorMax = Finite(value);
    }

    /// <summary>The point of this rectangle, as fractions of its size, that <see cref="AnchoredPosition"/> places.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => pivot = Finite(value);
    }

    /// <summary>Offset of the pivot from its spot between the anchors, in canvas units (y down).</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => anchoredPosition = Finite(value);
    }

    /// <summary>How much larger than the span between the anchors the rectangle is, in canvas units.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = Finite(value);
    }

    /// <summary>The rectangle on the canvas. A negative size reads as zero.</summary>
    public CanvasRect Rect => Compute(ParentRectOf(SceneObject));

    /// <summary>The parent's rectangle this one is laid out in.</summary>
    public CanvasRect ParentRect => ParentRectOf(SceneObject);

    /// <summary>Width and height on the canvas.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Gives the rectangle this size in the parent it has now, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect;
        SizeDelta = size - parent.Size * (anchorMax - anchorMin);
    }

    /// <summary>Fills the parent's rectangle exactly.</summary>
    public void FillParent() => FillParent(0f, 0f, 0f, 0f);

    /// <summary>Fills the parent's rectangle less the given margins, in canvas units.</summary>
    public void FillParent(float left, float top, float right, float bottom)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>A fixed size centred on a point measured from the parent's top-left corner.</summary>
    public void CenterAt(Vector2 point, Vector2 size)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = point;
        SizeDelta = size;
    }

    /// <summary>
    /// A fixed size pinned to one spot of the parent (for example (1, 0), its top-right corner): the same spot of
    /// this rectangle sits <paramref name="offset"/> away from it.
    /// </summary>
    public void AnchorTo(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
    }

    /// <summary>True when the canvas point lies inside the rectangle.</summary>
    public bool Contains(Vector2 canvasPoint) => Rect.Contains(canvasPoint);

    /// <summary>The rectangle the graphics of an object draw in: its own <see cref="UIRect"/>'s, or else its parent's.</summary>
    public static CanvasRect RectOf(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        var own = On(sceneObject);
        return own != null ? own.Rect : ParentRectOf(sceneObject);
    }

    /// <summary>This rectangle laid out in a given parent rectangle.</summary>
    public CanvasRect Compute(in CanvasRect parent)
    {
        var minX = parent.X + parent.Width * anchorMin.X;
        var minY = parent.Y + parent.Height * anchorMin.Y;
        var spanX = parent.Width * (anchorMax.X - anchorMin.X);
        var spanY = parent.Height * (anchorMax.Y - anchorMin.Y);
        var width = spanX + sizeDelta.X;
        var height = spanY + sizeDelta.Y;
        if (!(width > 0f))
            width = 0f;
        if (!(height > 0f))
            height = 0f;
        var pivotX = minX + spanX * pivot.X + anchoredPosition.X;
        var pivotY = minY + spanY * pivot.Y + anchoredPosition.Y;
        return new CanvasRect(pivotX - width * pivot.X, pivotY - height * pivot.Y, width, height);
    }

    internal static CanvasRect ParentRectOf(SceneObject sceneObject)
    {
        for (var parent = sceneObject.Transform.Parent; parent != null; parent = parent.Parent)
        {
            var rect = On(parent.SceneObject);
            if (rect != null)
                return rect.Rect;
        }
        return UICanvas.ReferenceRect;
    }

    /// <summary>The object's first rectangle, or null.</summary>
    internal static UIRect? On(SceneObject sceneObject)
    {
        var components = sceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UIRect rect && !rect.Destroyed)
                return rect;
        }
        return null;
    }

    // A NaN would spread through every rectangle below; it reads as zero instead.
    private static Vector2 Finite(Vector2 value) => new(float.IsFinite(value.X) ? value.X : 0f, float.IsFinite(value.Y) ? value.Y : 0f);
}
