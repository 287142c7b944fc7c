using System.Runtime.CompilerServices;

namespace Ostravel.Engine;

/// <summary>Where log lines go: standard output, a file, memory.</summary>
public interface ILogSink
{
    void Write(ReadOnlySpan<char> line);
}

/// <summary>
/// The engine log: plain text lines, one per event. Lines written every frame (the aiming velocity and the like)
/// are debug lines: they are kept and reach the sinks added to hear them, such as the log file, but not the
/// console unless it asks. Lines written with interpolation are
/// formatted into reused buffers, so a line logged every frame allocates nothing. The most recent lines
/// are kept in memory so that tests and the debug menu can read them back.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();
    private readonly List<bool> sinksHearDebug = new();
    private readonly char[][] recent;
    private readonly int[] recentLength;
    private int next;
    private int count;
    private char[] scratch = new char[256];
    private bool formatting;
    private HashSet<string>? topicsSaid;
    private char[]? cutBuffer;

    public Log(int keep = 512)
    {
        keep = Math.Max(1, keep);
        recent = new char[keep][];
        recentLength = new int[keep];
        // Every slot up front: the first few hundred lines of a run cost nothing either.
        for (var i = 0; i < keep; i++)
            recent[i] = new char[SlotChars];
    }

    private const int SlotChars = 128;

    /// <summary>The longest line kept or written; a longer one is cut there and says how long it was.</summary>
    public const int MostLineChars = 4000;

    public long LinesWritten { get; private set; }

    /// <param name="sink">Where lines go.</param>
    /// <param name="hearsDebug">Whether debug lines go there too.</param>
    public void AddSink(ILogSink sink, bool hearsDebug = true)
    {
        sinks.Add(sink);
        sinksHearDebug.Add(hearsDebug);
    }

    /// <summary>
    /// True the first time it is asked about a topic, false ever after: for trouble worth one line a run, such as a
    /// disk that refuses every write, which would otherwise fill the log with the same news.
    /// </summary>
    public bool Once(string topic) => (topicsSaid ??= new HashSet<string>(StringComparer.Ordinal)).Add(topic);

    /// <summary>Lets <see cref="Once"/> say a topic again, as when the trouble it named is over.</summary>
    public void Forget(string topic) => topicsSaid?.Remove(topic);

    public void RemoveSink(ILogSink sink)
    {
        var index = sinks.IndexOf(sink);
        if (index < 0)
            return;
        sinks.RemoveAt(index);
        sinksHearDebug.RemoveAt(index);
    }

    public void Line(string text) => Line(text.AsSpan());

    public void Line(ReadOnlySpan<char> text) => Write(text, debug: false);

    /// <summary>Logs a debug line: one of those written every frame.</summary>
    public void Debug(ReadOnlySpan<char> text) => Write(text, debug: true);

    /// <summary>Logs an interpolated debug line, formatted without allocating.</summary>
    public void Debug([InterpolatedStringHandlerArgument("")] ref LineBuilder line)
    {
        var text = line.Written;
        line.Release();
        Write(text, debug: true);
    }

    private void Write(ReadOnlySpan<char> text, bool debug)
    {
        if (text.Length > MostLineChars)
            text = Cut(text);
        var slot = recent[next];
        if (slot.Length < text.Length)
            slot = recent[next] = new char[text.Length];
        text.CopyTo(slot);
        recentLength[next] = text.Length;
        next = (next + 1) % recent.Length;
        if (count < recent.Length)
            count++;
        LinesWritten++;
        for (var i = 0; i < sinks.Count; i++)
        {
            if (debug && !sinksHearDebug[i])
                continue;
            try
            {
                sinks[i].Write(text);
            }
            catch (IOException)
            {
                // A full disk or a closed terminal must not stop the game; the line stays in memory.
            }
        }
    }

    /// <summary>
    /// The first <see cref="MostLineChars"/> of a line and what it was: a text of megabytes on one line is unreadable
    /// and costs its size again in every sink. Written into a buffer kept for it.
    /// </summary>
    private ReadOnlySpan<char> Cut(ReadOnlySpan<char> text)
    {
        cutBuffer ??= new char[MostLineChars + 64];
        var kept = LogText.CutAt(text, MostLineChars);
        text[..kept].CopyTo(cutBuffer);
        var length = kept;
        LogText.TryWriteCutNote(cutBuffer.AsSpan(length), text.Length, MostLineChars, out var written);
        return cutBuffer.AsSpan(0, length + written);
    }

    /// <summary>Logs an interpolated line, formatted without allocating.</summary>
    public void Line([InterpolatedStringHandlerArgument("")] ref LineBuilder line)
    {
        var text = line.Written;
        line.Release();
        Line(text);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            var lines = new string[count];
            var start = (next - count + recent.Length) % recent.Length;
            for (var i = 0; i < count; i++)
            {
                var slot = (start + i) % recent.Length;
                lines[i] = new string(recent[slot], 0, recentLength[slot]);
            }
            return lines;
        }
    }

    public bool Contains(string text)
    {
        for (var i = 0; i < count; i++)
        {
            var slot = (next - 1 - i + recent.Length * 2) % recent.Length;
            if (recent[slot].AsSpan(0, recentLength[slot]).Contains(text.AsSpan(), StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public void ClearRecent()
    {
        next = 0;
        count = 0;
    }

    internal char[] RentScratch(out bool nested)
    {
        nested = formatting;
        formatting = true;
        return nested ? new char[256] : scratch;
    }

    internal void ReturnScratch(char[] buffer, bool nested)
    {
        if (nested)
            return;
        scratch = buffer;
        formatting = false;
    }

    /// <summary>Formats one log line into the log's reused buffer (numbers invariantly, as log files want).</summary>
    [InterpolatedStringHandler]
    public ref struct LineBuilder
    {
        private readonly Log log;
        private readonly bool nested;
        private char[] buffer;
        private int length;

        public LineBuilder(int literalLength, int formattedCount, Log log)
        {
            this.log = log;
            buffer = log.RentScratch(out nested);
            length = 0;
            Ensure(literalLength + formattedCount * 11);
        }

        internal ReadOnlySpan<char> Written => buffer.AsSpan(0, length);

        internal void Release() => log.ReturnScratch(buffer, nested);

        public void AppendLiteral(string text)
        {
            Ensure(text.Length);
            text.AsSpan().CopyTo(buffer.AsSpan(length));
            length += text.Length;
        }

        public void AppendFormatted(string? text)
        {
            if (text != null)
                AppendLiteral(text);
        }

        public void AppendFormatted(ReadOnlySpan<char> text)
        {
            Ensure(text.Length);
            text.CopyTo(buffer.AsSpan(length));
            length += text.Length;
        }

        public void AppendFormatted<T>(T value) where T : ISpanFormattable => AppendFormatted(value, null);

        public void AppendFormatted<T>(T value, string? format) where T : ISpanFormattable
        {
            while (true)
            {
                if (value.TryFormat(buffer.AsSpan(length), out var written, format, System.Globalization.CultureInfo.InvariantCulture))
                {
                    length += written;
                    return;
                }
                Grow(buffer.Length * 2);
            }
        }

        private void Ensure(int extra)
        {
            if (length + extra > buffer.Length)
                Grow(Math.Max(buffer.Length * 2, length + extra));
        }

        private void Grow(int size)
        {
            var bigger = new char[size];
            buffer.AsSpan(0, length).CopyTo(bigger);
            buffer = bigger;
        }
    }
}

/// <summary>Writes log lines to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(ReadOnlySpan<char> line)
    {
        var output = Console.Out;
        output.Write(line);
        output.WriteLine();
    }
}
