namespace Ostravel.Engine;

/// <summary>
/// A process starter that starts nothing and remembers what it was asked to start. Every program counts as
/// installed (at /usr/bin) unless named in <see cref="Missing"/>; <see cref="FailWith"/> makes starts fail.
/// </summary>
public sealed class RecordingProcessStarter : IProcessStarter
{
    /// <summary>One start that was asked for: the program's path and its arguments.</summary>
    public readonly record struct StartedProcess(string Program, IReadOnlyList<string> Arguments);

    public List<StartedProcess> Started { get; } = new();

    /// <summary>Programs that are not installed.</summary>
    public HashSet<string> Missing { get; } = new(StringComparer.Ordinal);

    /// <summary>When set, every start fails with this reason.</summary>
    public string? FailWith { get; set; }

    public string? Find(string program) => Missing.Contains(program) ? null : "/usr/bin/" + program;

    public bool TryStart(string program, IReadOnlyList<string> arguments, out string failure)
    {
        if (FailWith != null)
        {
            failure = FailWith;
            return false;
        }
        Started.Add(new StartedProcess(program, arguments.ToArray()));
        failure = "";
        return true;
    }

    public void Update()
    {
    }
}
