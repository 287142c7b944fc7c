namespace Ostravel.Engine;

/// <summary>
/// Starts desktop programs (the link opener, the notification command) without waiting for them. Always an
/// argument list, never a shell command line. The real one is <see cref="SystemProcessStarter"/>; tests use
/// <see cref="RecordingProcessStarter"/>.
/// </summary>
public interface IProcessStarter
{
    /// <summary>The full path of a program found on PATH, or null when it is not installed.</summary>
    string? Find(string program);

    /// <summary>Starts the program with these arguments, each passed as one argument; false with a reason when it could not start.</summary>
    bool TryStart(string program, IReadOnlyList<string> arguments, out string failure);

    /// <summary>Logs what started programs reported since (a failing exit); the host calls this on the main thread.</summary>
    void Update();
}
