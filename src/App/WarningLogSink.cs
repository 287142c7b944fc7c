using Ostravel.Engine;

namespace Ostravel.App;

/// <summary>
/// Passes on the log lines a player without a window must still see: that the game cannot save. The headless run
/// prints only its summary on the standard output, so this line goes to the error output, once, as it is logged.
/// </summary>
public sealed class WarningLogSink(TextWriter error) : ILogSink
{
    public void Write(ReadOnlySpan<char> line)
    {
        if (line.Contains(StateFile.CannotSaveTopic, StringComparison.Ordinal))
            error.WriteLine(line);
    }
}
