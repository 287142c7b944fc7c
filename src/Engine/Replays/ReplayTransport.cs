using System.Diagnostics;

namespace Ostravel.Engine;

/// <summary>
/// Playing a replay back as a viewer wants it: at the recorded frame times times a speed of 1, 2 or 4, paused, a
/// frame on, or a frame back — which plays the match again from its start, silently, up to the frame before, as a
/// match cannot be wound back. Going to any frame works the same: on by playing fast and silently, back by playing
/// the match again from its start; a long way is played a little each window frame, so the window stays live. It
/// stops, paused, at the last frame.
/// </summary>
public sealed class ReplayTransport : IDisposable
{
    /// <summary>Most frames played for one stretch of real time, so that a slow stretch cannot spiral.</summary>
    public const int MostFramesAtOnce = 32;

    /// <summary>Real time a frame of watching gives to going to another frame: the window keeps its rate meanwhile.</summary>
    public static readonly TimeSpan SeekTimePerAdvance = TimeSpan.FromMilliseconds(12);

    private readonly Func<ReplaySession> start;
    // Where the sound of frames played on the way goes; a new one for each frame asked for, so that none piles up.
    private NullAudioDevice silence = new();
    private double owed;
    // Going back: the match played again from its start towards the frame asked for, shown once it is there.
    private ReplaySession? rebuilding;
    private double rebuildingElapsed;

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

    /// <summary>The frame being gone to, while it has not been reached; null otherwise.</summary>
    public int? SeekTarget { get; private set; }

    public bool IsSeeking => SeekTarget != null;

    /// <summary>
    /// Goes to <paramref name="frame"/> (0 to <see cref="FrameCount"/>): on by playing the frames between silently, back
    /// by playing the match again from its start, silently, up to there. It gets there over the next calls of
    /// <see cref="Advance"/>, within <see cref="SeekTimePerAdvance"/> each; paused or playing stays as it was.
    /// </summary>
    public void SeekTo(int frame)
    {
        CancelSeek();
        var target = Math.Clamp(frame, 0, FrameCount);
        if (target == Session.Frame)
            return;
        SeekTarget = target;
        silence = new NullAudioDevice();
        if (target < Session.Frame)
        {
            rebuilding = start();
            rebuilding.Runtime.Audio = silence;
            rebuildingElapsed = 0;
        }
    }

    /// <summary>Plays what <paramref name="realSeconds"/> of watching cover at the speed, unless paused; while going to a frame, goes on towards it.</summary>
    public void Advance(double realSeconds)
    {
        if (IsSeeking)
        {
            owed = 0;
            ContinueSeek(SeekTimePerAdvance);
            return;
        }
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
        CancelSeek();
        var frameTime = Session.Player.NextFrameTime;
        if (Session.PlayFrame())
            Elapsed += frameTime;
    }

    /// <summary>Shows the frame before: the match played again from the start, without sound, up to it.</summary>
    public void StepBack()
    {
        var target = (SeekTarget ?? Session.Frame) - 1;
        CancelSeek();
        if (target < 0)
            return;
        SeekTo(target);
        ContinueSeek(TimeSpan.MaxValue);
    }

    public void Dispose()
    {
        CancelSeek();
        Session.Dispose();
    }

    // Plays towards the frame asked for, silently, for at most that long (at least a frame); there, shows it.
    private void ContinueSeek(TimeSpan most)
    {
        var target = SeekTarget!.Value;
        var playing = rebuilding ?? Session;
        var sound = playing.Runtime.Audio;
        playing.Runtime.Audio = silence;
        var elapsed = rebuilding != null ? rebuildingElapsed : Elapsed;
        var clock = Stopwatch.StartNew();
        var reached = false;
        try
        {
            do
            {
                var frameTime = playing.Player.NextFrameTime;
                if (playing.Frame >= target || !playing.PlayFrame())
                {
                    reached = true;
                    break;
                }
                elapsed += frameTime;
            }
            while (clock.Elapsed < most);
            reached |= playing.Frame >= target;
        }
        finally
        {
            playing.Runtime.Audio = sound;
        }
        if (rebuilding == null)
        {
            Elapsed = elapsed;
            if (reached)
                SeekTarget = null;
            return;
        }
        rebuildingElapsed = elapsed;
        if (!reached)
            return;
        // There: the match played again takes the old one's place, and its sound.
        var again = rebuilding;
        rebuilding = null;
        SeekTarget = null;
        again.Runtime.Audio = Session.Runtime.Audio;
        Session.Dispose();
        Session = again;
        Elapsed = rebuildingElapsed;
        SessionChanged?.Invoke(again);
    }

    private void CancelSeek()
    {
        SeekTarget = null;
        rebuilding?.Dispose();
        rebuilding = null;
    }
}
