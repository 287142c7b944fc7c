using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// A short trail of round dots behind a moving object: its last recorded world positions, one a
/// <see cref="Record"/>, drawn as discs, each smaller and fainter than the one before. The dots are no scene
/// objects: the drawer reads them straight from here, placed as children of the object would be (moving,
/// turning and scaling with it, under its animation looks).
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
}
