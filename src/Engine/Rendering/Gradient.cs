namespace Ostravel.Engine;

/// <summary>
/// A colour ramp over 0..1: colour keys set red, green and blue, alpha keys set opacity, each blended
/// linearly between its own neighbouring keys. Without keys it reads opaque white.
/// </summary>
public sealed class Gradient
{
    private (Color color, float time)[] colorKeys = [];
    private (float alpha, float time)[] alphaKeys = [];

    /// <summary>Colour keys in time order; their alpha is ignored.</summary>
    public ReadOnlySpan<(Color color, float time)> ColorKeys => colorKeys;

    /// <summary>Alpha keys in time order.</summary>
    public ReadOnlySpan<(float alpha, float time)> AlphaKeys => alphaKeys;

    /// <summary>A two-key ramp from one colour (with its alpha) to another.</summary>
    public static Gradient Between(Color start, Color end)
    {
        var gradient = new Gradient();
        gradient.SetKeys([(start, 0f), (end, 1f)], [(start.A, 0f), (end.A, 1f)]);
        return gradient;
    }

    /// <summary>
    /// Replaces all keys. Key times are clamped to 0..1 and the keys sorted by time; keys sharing a time
    /// keep their given order, which makes a hard step at that time.
    /// </summary>
    public void SetKeys(ReadOnlySpan<(Color color, float time)> colors, ReadOnlySpan<(float alpha, float time)> alphas)
    {
        var newColors = new (Color color, float time)[colors.Length];
        for (var i = 0; i < colors.Length; i++)
            newColors[i] = (colors[i].color, KeyTime(colors[i].time, nameof(colors)));
        var newAlphas = new (float alpha, float time)[alphas.Length];
        for (var i = 0; i < alphas.Length; i++)
            newAlphas[i] = (Color.Unit(alphas[i].alpha), KeyTime(alphas[i].time, nameof(alphas)));
        SortByTime(newColors);
        SortByTime(newAlphas);
        colorKeys = newColors;
        alphaKeys = newAlphas;
    }

    /// <summary>The colour at <paramref name="time"/>, clamped to 0..1 (NaN reads as 0).</summary>
    public Color Evaluate(float time)
    {
        time = Color.Unit(time);
        var (r, g, b) = EvaluateColor(time);
        return new Color(r, g, b, EvaluateAlpha(time));
    }

    private (float r, float g, float b) EvaluateColor(float time)
    {
        var keys = colorKeys;
        if (keys.Length == 0)
            return (1f, 1f, 1f);
        if (time <= keys[0].time)
            return (keys[0].color.R, keys[0].color.G, keys[0].color.B);
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].time)
                continue;
            var from = keys[i - 1];
            var to = keys[i];
            var t = Blend(from.time, to.time, time);
            return (
                from.color.R + (to.color.R - from.color.R) * t,
                from.color.G + (to.color.G - from.color.G) * t,
                from.color.B + (to.color.B - from.color.B) * t);
        }
        var last = keys[^1].color;
        return (last.R, last.G, last.B);
    }

    private float EvaluateAlpha(float time)
    {
        var keys = alphaKeys;
        if (keys.Length == 0)
            return 1f;
        if (time <= keys[0].time)
            return keys[0].alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].time)
                continue;
            var t = Blend(keys[i - 1].time, keys[i].time, time);
            return keys[i - 1].alpha + (keys[i].alpha - keys[i - 1].alpha) * t;
        }
        return keys[^1].alpha;
    }

    private static float Blend(float from, float to, float time)
    {
        var span = to - from;
        return span > 0f ? (time - from) / span : 1f;
    }

    private static float KeyTime(float time, string parameter)
    {
        if (float.IsNaN(time))
            throw new ArgumentException("A gradient key's time must be a number between 0 and 1.", parameter);
        return Color.Unit(time);
    }

    // Insertion sort: a handful of keys, and it keeps keys of equal time in the order given.
    private static void SortByTime<T>((T value, float time)[] keys)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j].time > key.time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }
}
