using System.Diagnostics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// The window's sound, kept going through what a desktop does to it: without a device at the start, or once the
/// device stops playing (its sound server killed, its card unplugged), the game plays on silent and the device is
/// looked for again every <see cref="RetryInterval"/> seconds, so sound comes back with the server; and closing
/// never holds the quit up for more than <see cref="CloseBudget"/>. The runtime's audio follows: the raylib device
/// while there is one, the null device otherwise.
/// </summary>
public sealed class SoundCard : IDisposable
{
    /// <summary>Seconds between looks for a sound device while there is none.</summary>
    public const double RetryInterval = 5.0;

    /// <summary>The longest a close of the device may hold up the quit.</summary>
    public static readonly TimeSpan CloseBudget = TimeSpan.FromSeconds(1);

    public const string LostMessage = "The sound device stopped playing: sound is off until it is back";
    public const string BackMessage = "A sound device is back: sound is on";

    private readonly Runtime runtime;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private RaylibAudioDevice? device;
    private double nextLook;
    // A close that never ended leaves raylib's audio in use: opening it again would share that state.
    private bool stuck;

    public SoundCard(Runtime runtime) => this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>True while a device plays the game's sound.</summary>
    public bool Playing => device != null;

    /// <summary>Opens the device, or says in one line there is none and looks again later.</summary>
    public void Open()
    {
        device = RaylibAudioDevice.TryOpen();
        if (device == null)
        {
            runtime.Log.Line(RaylibAudioDevice.NoDeviceMessage);
            runtime.Audio = new NullAudioDevice();
            nextLook = clock.Elapsed.TotalSeconds + RetryInterval;
        }
        else
        {
            runtime.Audio = device;
        }
    }

    /// <summary>Once a frame: notices a device that stopped, and looks for one now and then while there is none.</summary>
    public void Update()
    {
        var now = clock.Elapsed.TotalSeconds;
        if (device != null)
        {
            if (!device.Stalled(now))
                return;
            runtime.Log.Line(LostMessage);
            Drop();
            nextLook = now + RetryInterval;
            return;
        }
        if (stuck || now < nextLook)
            return;
        nextLook = now + RetryInterval;
        device = RaylibAudioDevice.TryOpen();
        if (device == null)
            return;
        runtime.Audio = device;
        runtime.Log.Line(BackMessage);
    }

    /// <summary>Closes the device within <see cref="CloseBudget"/>; the game's sounds go to the null device from here on.</summary>
    public void Dispose() => Drop();

    private void Drop()
    {
        if (device == null)
            return;
        runtime.Audio = new NullAudioDevice();
        var closing = device;
        device = null;
        if (!closing.CloseWithin(CloseBudget))
        {
            stuck = true;
            runtime.Log.Line($"The sound device did not close within {CloseBudget.TotalSeconds:0} s: it is left to end with the game");
        }
    }
}
