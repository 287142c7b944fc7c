namespace Ostravel.Engine;

/// <summary>
/// Playing a replay back as a viewer wants it: at the recorded frame times times a speed of 1, 2 or 4, paused, a
/// frame on, or a frame back — which plays the match again from its start, silently, up to the frame before, as a
/// match cannot be wound back. It stops, paused, at the last frame.
/// </summary>
public sealed class ReplayTransport : IDisposable
{
    /// <summary>Most frames played for one stretch of real time, so that a slow stretch cannot spiral.</summary>
    public const int MostFramesAtOnce = 32;

    private readonly Func<ReplaySession> start;
    private double owed;

    /// <param name="start">Makes a fresh session at the replay's first frame.</param>
    /// <param name="first">The session to begin with; a fresh one by default.</param>
    public ReplayTransport(Func<ReplaySession> start, ReplaySession? first = null)
    {
        this.start = start ?? throw new ArgumentNullException(nameof(start));
        Session = first ?? start();
    }

    /// <summary>The session being shown; a step back puts a new one in its place.</summary>
    public ReplaySession Session { get; private set; }

    /// <summary>Raised when a step back has put a new session in place of the old one, which is gone.</summary>
    public event Action<ReplaySession>? SessionChanged;

    public bool Paused { get; set; }

    /// <summary>1, 2 or 4 times the recorded speed.</summary>
    public int Speed { get; private set; } = 1;

    public int Frame => Session.Frame;

    public int FrameCount => Session.Player.Replay.FrameCount;

    /// <summary>Real seconds the whole recorded run took.</summary>
    public double Duration => Session.Player.Replay.Duration;

    /// <summary>Real seconds the frames played so far took in the recorded run.</summary>
    public double Elapsed { get; private set; }

    public bool AtEnd => Session.Player.IsFinished || Session.Frame >= FrameCount;

    public void SetSpeed(int speed) => Speed = speed is 1 or 2 or 4 ? speed : 1;

    /// <summary>Plays what <paramref name="realSeconds"/> of watching cover at the speed, unless paused.</summary>
    public void Advance(double realSeconds)
    {
        if (Paused)
        {
            owed = 0;
            return;
        }
        owed += realSeconds * Speed;
        for (var i = 0; i < MostFramesAtOnce && !AtEnd; i++)
        {
            var next = Session.Player.NextFrameTime;
            if (next > owed)
                break;
            owed -= next;
            StepOn();
        }
        // Behind by more than a moment (a stall): the replay waits rather than rushing to catch up.
        owed = Math.Min(owed, 0.25);
        if (AtEnd)
            Paused = true;
    }

    /// <summary>Plays one frame on.</summary>
    public void StepOn()
    {
        var frameTime = Session.Player.NextFrameTime;
        if (Session.PlayFrame())
            Elapsed += frameTime;
    }

    /// <summary>Shows the frame before: the match played again from the start, without sound, up to it.</summary>
    public void StepBack()
    {
        var target = Session.Frame - 1;
        if (target < 0)
            return;
        var again = start();
        var sound = Session.Runtime.Audio;
        again.Runtime.Audio = new NullAudioDevice();
        var elapsed = 0.0;
        while (again.Frame < target)
        {
            var frameTime = again.Player.NextFrameTime;
            if (!again.PlayFrame())
                break;
            elapsed += frameTime;
        }
        again.Runtime.Audio = sound;
        Session.Dispose();
        Session = again;
        Elapsed = elapsed;
        SessionChanged?.Invoke(again);
    }

    public void Dispose() => Session.Dispose();
}
