using System.Runtime.InteropServices;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Turns the signals that end a desktop program — SIGTERM (shutdown, <c>kill</c>), SIGHUP (the session ends)
/// and SIGINT (Ctrl+C) — into a request to quit, answered by the loop at the next frame: the quit hooks run
/// and the match is saved, as when the window is closed. Where the platform has no such signals nothing is
/// registered.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile string? received;

    public QuitSignals()
    {
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT])
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; the others still count.
            }
        }
    }

    /// <summary>The name of the signal that asked to quit, or null while none has.</summary>
    public string? Received => received;

    public bool QuitRequested => received != null;

    public void Dispose()
    {
        foreach (var registration in registrations)
            registration.Dispose();
        registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Kept from ending the process at once: the loop quits in order instead.
        context.Cancel = true;
        received ??= context.Signal.ToString();
    }
}
