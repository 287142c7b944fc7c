using System.Diagnostics;

namespace Ostravel.App.Tests;

/// <summary>
/// A PulseAudio server of the test's own: a null sink, a socket in a folder of its own, no session or D-Bus, so the
/// game's sound goes there and the test can kill the server and start it again at will.
/// </summary>
public sealed class PrivateSoundServer : IDisposable
{
    private readonly string folder;
    private Process? server;

    public PrivateSoundServer(string folder)
    {
        this.folder = Directory.CreateDirectory(folder).FullName;
        Start();
    }

    public string Socket => Path.Combine(folder, "native");

    /// <summary>What a client needs to find this server and no other.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = "unix:" + Socket,
        ["XDG_RUNTIME_DIR"] = folder,
        ["PULSE_RUNTIME_PATH"] = Path.Combine(folder, "pulse"),
    };

    /// <summary>Starts the server and waits until it answers.</summary>
    public void Start()
    {
        if (File.Exists(Socket))
            File.Delete(Socket);
        var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in (string[])["--daemonize=no", "--exit-idle-time=-1", "-n", "--disallow-exit", "--use-pid-file=no",
                     "--load=module-null-sink", $"--load=module-native-protocol-unix auth-anonymous=1 socket={Socket}"])
            start.ArgumentList.Add(argument);
        foreach (var (name, value) in Environment)
            start.Environment[name] = value;
        start.Environment["HOME"] = folder;
        server = Process.Start(start)!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        Step.Until("the sound server answers", () => server.HasExited || Answers(), TimeSpan.FromSeconds(10));
        if (server.HasExited)
            throw new InvalidOperationException($"pulseaudio exited with {server.ExitCode}");
    }

    /// <summary>Kills the server at once, as a crash would.</summary>
    public void Kill()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit();
        }
        server?.Dispose();
        server = null;
    }

    /// <summary>How many streams play on the server now.</summary>
    public int Streams() => Pactl("list", "short", "sink-inputs") is { } listed ? listed.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length : 0;

    public void Dispose() => Kill();

    private bool Answers() => Pactl("info") != null;

    private string? Pactl(params string[] arguments)
    {
        var start = new ProcessStartInfo("pactl") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        foreach (var (name, value) in Environment)
            start.Environment[name] = value;
        using var pactl = Process.Start(start)!;
        var output = pactl.StandardOutput.ReadToEnd();
        pactl.WaitForExit();
        return pactl.ExitCode == 0 ? output : null;
    }

    /// <summary>Null when a private server can be run here; otherwise why not.</summary>
    public static string? Unavailable()
    {
        if (!DesktopHostDisplay())
            return WindowFactAttribute.NoDisplay;
        foreach (var tool in (string[])["pulseaudio", "pactl"])
            if (!OnPath(tool))
                return $"No {tool} on PATH: the sound server test needs PulseAudio (Debian: pulseaudio).";
        return null;
    }

    private static bool DesktopHostDisplay() => Ostravel.Engine.Raylib.DesktopHost.DisplayAvailable;

    private static bool OnPath(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, tool)));
}
