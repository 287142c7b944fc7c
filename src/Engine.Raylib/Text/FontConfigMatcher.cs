using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Runs fontconfig's <c>fc-match</c> (no shell, the pattern as one argument) and reads the file, face index and
/// family it prints. fc-match always answers with some font, even for a family that is not installed, so
/// callers check the family or the glyphs of what comes back.
/// </summary>
public sealed class FontConfigMatcher : IFontMatcher
{
    private const int TimeoutMilliseconds = 5000;

    public const string ProgramName = "fc-match";

    /// <param name="program">The matcher program by its full path; by default <c>fc-match</c> found in PATH's absolute
    /// entries (never in the current directory), or none when it is not installed.</param>
    public FontConfigMatcher(string? program = null) => Program = program ?? ProgramPath.Find(ProgramName);

    /// <summary>The program run, by its full path; null when fontconfig is not installed.</summary>
    public string? Program { get; }

    public bool TryMatch(string pattern, out FontMatch match, out string failure)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        match = default;
        if (Program is not { } program)
        {
            failure = $"{ProgramName} was not found on PATH; fontconfig is not installed";
            return false;
        }
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        info.ArgumentList.Add("--format=%{file}\\n%{index}\\n%{family}\\n");
        info.ArgumentList.Add(pattern);

        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception error) when (error is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            failure = $"{program} could not be run ({error.Message}); fontconfig is not installed";
            return false;
        }

        using (process)
        {
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeoutMilliseconds))
            {
                try
                {
                    process.Kill();
                }
                catch (InvalidOperationException)
                {
                    // It ended just now.
                }
                failure = $"{program} gave no answer within {TimeoutMilliseconds / 1000} s";
                return false;
            }
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                failure = $"{program} exited with code {process.ExitCode}: {errors.Result.Trim()}";
                return false;
            }
            return TryRead(output.Result, out match, out failure);
        }
    }

    /// <summary>Reads fc-match's three lines: file, face index, families.</summary>
    internal static bool TryRead(string output, out FontMatch match, out string failure)
    {
        var lines = output.Split('\n');
        var file = lines.Length > 0 ? lines[0].Trim() : "";
        if (file.Length == 0)
        {
            match = default;
            failure = "no font file in the answer";
            return false;
        }
        var index = lines.Length > 1 && int.TryParse(lines[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) && parsed >= 0
            ? parsed
            : 0;
        var family = lines.Length > 2 ? lines[2].Trim() : "";
        match = new FontMatch(file, index, family);
        failure = "";
        return true;
    }
}
