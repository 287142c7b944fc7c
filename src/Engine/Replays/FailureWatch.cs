namespace Ostravel.Engine;

/// <summary>
/// Listens to the log for the failures a player may want to report: a hook that threw ("Error in …") and a damaged
/// file set aside ("… the damaged file is kept as …"). A run that met one keeps its replay beside the log.
/// </summary>
public sealed class FailureWatch : ILogSink
{
    public const string HookFailurePrefix = "Error in ";
    public const string SetAsideText = "the damaged file is kept as";

    /// <summary>The first such line, or null while there has been none.</summary>
    public string? First { get; private set; }

    public bool Seen => First != null;

    public void Write(ReadOnlySpan<char> line)
    {
        if (First == null && (line.StartsWith(HookFailurePrefix, StringComparison.Ordinal) || line.Contains(SetAsideText, StringComparison.Ordinal)))
            First = line.ToString();
    }
}
