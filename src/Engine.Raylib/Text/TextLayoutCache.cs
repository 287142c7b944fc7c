namespace Ostravel.Engine.Raylib;

/// <summary>
/// Layouts kept by (text, pixel size, width, alignment, direction, weight), so a label that has not changed costs one
/// dictionary look-up a frame and allocates nothing. Holds at most <see cref="Capacity"/> layouts: past that the
/// half used longest ago is dropped (a counting score makes a new text now and then). A layout whose glyphs
/// were in an atlas that has since been cleared is laid out again.
/// </summary>
public sealed class TextLayoutCache
{
    private readonly TextLayouter layouter;
    private readonly TextLayouter boldLayouter;
    private readonly Dictionary<Key, Entry> entries = [];
    private long clock;

    public TextLayoutCache(TextLayouter layouter, int capacity = 256)
        : this(layouter, null, capacity)
    {
    }

    /// <param name="layouter">Lays out the regular labels.</param>
    /// <param name="boldLayouter">Lays out the bold ones, over the same atlas; null: bold labels are set in the regular face.</param>
    /// <param name="capacity">The most layouts kept.</param>
    public TextLayoutCache(TextLayouter layouter, TextLayouter? boldLayouter, int capacity = 256)
    {
        this.layouter = layouter ?? throw new ArgumentNullException(nameof(layouter));
        this.boldLayouter = boldLayouter ?? layouter;
        if (this.boldLayouter.Atlas != layouter.Atlas)
            throw new ArgumentException("Both weights draw from one atlas.", nameof(boldLayouter));
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        Capacity = capacity;
    }

    public int Capacity { get; }

    public int Count => entries.Count;

    /// <summary>How many layouts were built (cache misses and atlas refreshes).</summary>
    public int Built { get; private set; }

    /// <summary>The layout of a label, built on the first ask; <paramref name="bold"/> sets it in the bold face.</summary>
    public TextLayout Get(string text, float pixelSize, float width, TextAlignment alignment, bool rightToLeft, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!float.IsFinite(width) || width < 0f)
            width = 0f;
        // Without a bold face of its own a bold label is the regular one: one layout serves both.
        bold &= boldLayouter != layouter;
        var key = new Key(text, pixelSize, width, alignment, rightToLeft, bold);
        clock++;
        if (entries.TryGetValue(key, out var entry))
        {
            entry.LastUse = clock;
            if (entry.Layout.AtlasGeneration != layouter.Atlas.Generation)
                entry.Layout = Build(key);
            return entry.Layout;
        }
        var layout = Build(key);
        entries[key] = new Entry(layout, clock);
        if (entries.Count > Capacity)
            DropOldest();
        return layout;
    }

    /// <summary>Forgets every layout (after a change of line spacing, say).</summary>
    public void Clear() => entries.Clear();

    private TextLayout Build(Key key)
    {
        Built++;
        return (key.Bold ? boldLayouter : layouter).Layout(key.Text, key.PixelSize, key.Width, key.Alignment, key.RightToLeft);
    }

    // Each look-up stamps one entry with a fresh clock value, so at most half the capacity is younger than this.
    private void DropOldest()
    {
        var cutoff = clock - Capacity / 2;
        foreach (var (key, entry) in entries)
        {
            if (entry.LastUse <= cutoff)
                entries.Remove(key);
        }
    }

    private readonly record struct Key(string Text, float PixelSize, float Width, TextAlignment Alignment, bool RightToLeft, bool Bold);

    private sealed class Entry(TextLayout layout, long lastUse)
    {
        public TextLayout Layout { get; set; } = layout;

        public long LastUse { get; set; } = lastUse;
    }
}
