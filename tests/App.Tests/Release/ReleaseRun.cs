using System.Diagnostics;

namespace Ostravel.App.Tests;

/// <summary>A finished run of a program: its exit code and both outputs.</summary>
public sealed record ReleaseRun(int ExitCode, string Output, string Error)
{
    /// <summary>Runs <paramref name="program"/> to its end; kills it and fails after the timeout.</summary>
    public static ReleaseRun Of(string program, IEnumerable<string> arguments, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            start.Environment[name] = value;
        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', start.ArgumentList)} did not end within {timeout.TotalSeconds:0} s");
        }
        process.WaitForExit();
        return new ReleaseRun(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The last line printed, the summary line of a headless run.</summary>
    public string LastLine => Output.TrimEnd().Split('\n')[^1].TrimEnd('\r');

    public override string ToString() => $"exit code {ExitCode}\n{Output}\n{Error}";
}
