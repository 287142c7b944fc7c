using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// A short fading trail behind a moving object: its last recorded world positions, one a <see cref="Record"/>,
/// as dots each smaller and fainter than the one before. The drawer shows them as one tapering stroke
/// (<see cref="Stroke"/>), a single quad however many dots there are, placed as a child of the object would be
/// (moving, turning and scaling with it, under its animation looks): with thousands of balls in play the trails
/// are most of what is drawn.
/// </summary>
public sealed class TrailRenderer : Component
{
    private float[] sizes = [];
    private Vector2[] history = [Vector2.Zero];
    private int head;
    private int filled;
    private BuiltSettings? built;

    // What the builder set, put back when the object is reused (the dots' sizes are never changed by play).
    private readonly record struct BuiltSettings(Color Color, float StartAlpha, float JumpDistance, int SortingOrder);

    /// <summary>The dots' colour before fading.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The first dot's share of <see cref="Color"/>'s opacity; the others fade from it.</summary>
    public float StartAlpha { get; set; } = 1f;

    /// <summary>A move longer than this between two records (world units) is a jump, not flight: the trail starts afresh.</summary>
    public float JumpDistance { get; set; } = float.PositiveInfinity;

    /// <summary>Drawing order among sprites and lines: higher draws on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Dots the trail can show.</summary>
    public int DotCount => sizes.Length;

    /// <summary>Dots showing now: one for each recorded position behind the newest, up to <see cref="DotCount"/>.</summary>
    public int ShownDots => Math.Max(0, Math.Min(filled - 1, sizes.Length));

    /// <summary>Whether anything of the trail is drawn.</summary>
    public bool Visible => IsActiveAndEnabled && ShownDots > 0;

    protected internal override void OnCreate() => built ??= new BuiltSettings(Color, StartAlpha, JumpDistance, SortingOrder);

    /// <summary>A reused trail starts empty, with the builder's look.</summary>
    protected internal override void OnReuse()
    {
        if (built is { } settings)
        {
            Color = settings.Color;
            StartAlpha = settings.StartAlpha;
            JumpDistance = settings.JumpDistance;
            SortingOrder = settings.SortingOrder;
        }
        Array.Clear(history);
        head = 0;
        Clear();
    }

    /// <summary>Sets the dots' diameters in world units, nearest the object first; the trail starts afresh.</summary>
    public void SetDots(ReadOnlySpan<float> diameters)
    {
        sizes = diameters.ToArray();
        history = new Vector2[sizes.Length + 1];
        Clear();
    }

    /// <summary>Notes where the object is now (world units).</summary>
    public void Record(Vector2 position)
    {
        if (filled > 0 && Vector2.DistanceSquared(history[head], position) > JumpDistance * JumpDistance)
            filled = 0;
        head = head + 1 == history.Length ? 0 : head + 1;
        history[head] = position;
        if (filled < history.Length)
            filled++;
    }

    /// <summary>Hides every dot; the next <see cref="Record"/> starts a fresh trail.</summary>
    public void Clear() => filled = 0;

    /// <summary>
    /// Dot <paramref name="index"/> (0 nearest the object, below <see cref="ShownDots"/>): where it is from the
    /// newest position in the object's local frame, its diameter and its faded colour.
    /// </summary>
    public (Vector2 Offset, float Size, Color Color) Dot(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ShownDots);
        var age = index + 1;
        var past = history[(head - age + history.Length) % history.Length];
        var fade = 1f - (float)age / (sizes.Length + 1);
        return (past - history[head], sizes[index], Color.WithAlpha(Color.A * StartAlpha * fade));
    }

    /// <summary>
    /// The trail as drawn: one stroke from the object's own position (hidden under it) to its tail, the oldest dot's
    /// far edge, in the object's local frame; as wide as the first dot at the object, narrowing to a round point at
    /// its end, and shading from the first dot's colour to the last's. Each end is as opaque as the dots were
    /// there, overlapping one another or spread apart: a slow ball's dots stacked up, a fast ball's left gaps. A
    /// trail whose dots all sit on the object (a ball standing still) has a tail of zero length and draws nothing.
    /// </summary>
    public (Vector2 Tail, float Width, Color HeadColor, Color TailColor) Stroke()
    {
        var shown = ShownDots;
        if (shown == 0)
            return (Vector2.Zero, 0f, default, default);
        var first = Dot(0);
        var last = Dot(shown - 1);
        var length = last.Offset.Length();
        if (!(length > 1e-5f))
            return (Vector2.Zero, 0f, default, default);
        var tail = last.Offset * (1f + last.Size * 0.5f / length);
        var spacing = length / shown;
        return (tail, first.Size, Deep(first.Color, first.Size, spacing), Deep(last.Color, last.Size, spacing));
    }

    // A dot of this size every spacing along the stroke covers π·size/(4·spacing) of it: so many layers of its colour.
    private static Color Deep(Color color, float size, float spacing)
    {
        var layers = Math.Min(MaxLayers, MathF.PI * size / (4f * spacing));
        return color.WithAlpha(1f - MathF.Pow(1f - color.A, layers));
    }

    // Past a few layers the dots read as one solid colour.
    private const float MaxLayers = 3f;
}
