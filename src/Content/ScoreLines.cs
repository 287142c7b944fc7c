using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// Shows a score display's two lines as two labels, the number larger than its title: the display writes
/// "title, a line break, number" into its own label (<see cref="source"/>, not drawn), and this puts the title in
/// <see cref="title"/> and the number in <see cref="number"/>. Nothing is built while nothing changes. The number
/// can count up to the score instead (<see cref="CountUp"/>), on real time so it runs over a paused match.
/// </summary>
public sealed class ScoreLines : Component
{
    public TextLabel source = null!;
    public TextLabel title = null!;
    public TextLabel number = null!;

    private string? shownPrefix;
    private float countSeconds;
    private float counted;

    /// <summary>True while the number is still counting up to the score.</summary>
    public bool Counting => counted < countSeconds;

    /// <summary>The number as it shows now.</summary>
    public int Shown { get; private set; }

    /// <summary>Counts the number up from 0 to the score over <paramref name="seconds"/>.</summary>
    public void CountUp(float seconds)
    {
        countSeconds = seconds;
        counted = 0f;
        Shown = 0;
        number.SetNumber(0);
    }

    /// <summary>Stops a count under way: the number shows the score.</summary>
    public void StopCounting() => countSeconds = 0f;

    protected override void OnDisable() => StopCounting();

    protected override void OnLateFrame() => Refresh();

    /// <summary>Reads the display's label again; the display writes it in its own late frame.</summary>
    public void Refresh()
    {
        if (!source.TryGetNumber(out var prefix, out var score))
            return;
        if (!ReferenceEquals(prefix, shownPrefix))
        {
            shownPrefix = prefix;
            // The title line keeps its own end (the space the titles end with); only the break goes.
            title.Text = prefix.EndsWith('\n') ? prefix[..^1] : prefix;
        }
        if (Counting)
        {
            counted += Time.UnscaledDeltaTime;
            // Eased out: fast at first, settling onto the score.
            var t = Math.Clamp(counted / countSeconds, 0f, 1f);
            var eased = 1f - (1f - t) * (1f - t) * (1f - t);
            Shown = t >= 1f ? score : (int)(score * eased);
        }
        else
        {
            Shown = score;
        }
        number.SetNumber(Shown);
    }
}
