namespace Ostravel.Engine;

/// <summary>Where log lines go: standard output, a file, memory.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>
/// The engine log: plain text lines, one per event, with no level. The most recent lines are kept in
/// memory so that tests and the debug menu can read them back.
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = new();
    private readonly string[] recent;
    private int next;
    private int count;

    public Log(int keep = 2048) => recent = new string[Math.Max(1, keep)];

    public long LinesWritten { get; private set; }

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Line(string text)
    {
        recent[next] = text;
        next = (next + 1) % recent.Length;
        if (count < recent.Length)
            count++;
        LinesWritten++;
        for (var i = 0; i < sinks.Count; i++)
        {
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

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            var lines = new string[count];
            var start = (next - count + recent.Length) % recent.Length;
            for (var i = 0; i < count; i++)
                lines[i] = recent[(start + i) % recent.Length];
            return lines;
        }
    }

    public bool Contains(string text)
    {
        foreach (var line in Recent)
        {
            if (line.Contains(text, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    public void ClearRecent()
    {
        Array.Clear(recent);
        next = 0;
        count = 0;
    }
}

/// <summary>Writes log lines to standard output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(string line) => Console.Out.WriteLine(line);
}

/// <summary>Appends log lines to a file, flushing each so that a crash loses nothing already logged.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(string line) => writer.WriteLine(line);

    public void Dispose() => writer.Dispose();
}
