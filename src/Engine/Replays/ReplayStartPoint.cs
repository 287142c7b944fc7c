namespace Ostravel.Engine;

/// <summary>
/// A scene load the run went through, where the match after it begins: a replay of that match starts here, from what
/// the engine held at the load and what the game keeps with the point (the files and the settings as they were
/// then). The run's first load, before any frame, is the start of the whole run.
/// </summary>
public sealed class ReplayStartPoint
{
    private readonly Dictionary<string, string> settings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly HashSet<string> leftOut = new(StringComparer.Ordinal);

    internal ReplayStartPoint(long offset, int framesBefore, ReplayStartState? state)
    {
        Offset = offset;
        FramesBefore = framesBefore;
        State = state;
    }

    /// <summary>Frames the run had played before this load.</summary>
    public int FramesBefore { get; }

    /// <summary>True at the run's first load, before any frame: a replay from here is the whole run.</summary>
    public bool IsRunStart => State == null;

    /// <summary>Where in the recording's frames the match after this load begins.</summary>
    internal long Offset { get; }

    /// <summary>The engine's state at the load; null at the run's start, where a fresh runtime stands.</summary>
    internal ReplayStartState? State { get; }

    internal IReadOnlyDictionary<string, string> Settings => settings;

    internal IReadOnlyDictionary<string, byte[]> Files => files;

    internal IReadOnlySet<string> LeftOut => leftOut;

    /// <summary>A setting that holds for a replay from here, over the run's own of that name.</summary>
    public void SetSetting(string name, string value)
    {
        ReplayHeaderRules.CheckSetting(name, value);
        settings[name] = value;
        leftOut.Remove(name);
    }

    /// <summary>A setting of the run that a replay from here goes without (it was about the run's first match).</summary>
    public void LeaveOut(string name)
    {
        settings.Remove(name);
        leftOut.Add(name);
    }

    /// <summary>
    /// A file as it was at this load, kept whole so that a replay from here starts the same. Past the run's start a
    /// replay from here carries only the files attached here: one missing then was missing at the load.
    /// </summary>
    public void AttachFile(string name, byte[] content)
    {
        ArgumentNullException.ThrowIfNull(content);
        ReplayHeaderRules.CheckFile(name, content.Length);
        files[name] = content;
    }
}
