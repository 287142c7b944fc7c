namespace Ostravel.App.Tests;

/// <summary>A window test on a sound server of its own: it skips itself, saying why, without a display or PulseAudio.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (PrivateSoundServer.Unavailable() is { } why)
            Skip = why;
    }
}
