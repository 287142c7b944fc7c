namespace Ostravel.Engine;

/// <summary>
/// A replay being played into a runtime of its own: the recorded screen and seed, a temporary data directory that
/// goes with it (nothing of the player's is read or written) and desktop programs never started (a link the player
/// opened is not opened again). The caller loads the scene as the recorded run loaded it.
/// </summary>
public sealed class ReplaySession : IDisposable
{
    private readonly TemporaryDirectory data = new(create: false);
    private readonly Action<Runtime>? afterFirstFrame;

    /// <param name="replay">What to play.</param>
    /// <param name="load">Puts the recorded run's files in place and loads its scene, before the first frame.</param>
    /// <param name="afterFirstFrame">What the recorded run did itself after its first frame (a headless run starts its match).</param>
    public ReplaySession(Replay replay, Action<Runtime> load, Action<Runtime>? afterFirstFrame = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(load);
        var (width, height) = replay.FirstScreen;
        Runtime = new Runtime(new Screen(Math.Max(1, width), Math.Max(1, height)), replay.Seed, data.Path, new RecordingProcessStarter());
        Player = new ReplayPlayer(Runtime, replay);
        this.afterFirstFrame = afterFirstFrame;
        load(Runtime);
    }

    public Runtime Runtime { get; }

    public ReplayPlayer Player { get; }

    /// <summary>Frames played so far.</summary>
    public int Frame => Player.FramesPlayed;

    /// <summary>Plays the next frame and lets the devices catch up; false at the end.</summary>
    public bool PlayFrame()
    {
        if (!Player.PlayFrame())
            return false;
        if (Player.FramesPlayed == 1)
            afterFirstFrame?.Invoke(Runtime);
        Runtime.UpdateDevices();
        return true;
    }

    public void Dispose()
    {
        Runtime.StopLoggingToDataDirectory();
        data.Dispose();
    }
}
