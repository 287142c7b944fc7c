using System.Collections;

namespace Ostravel.Engine;

/// <summary>
/// The device used headless and when there is no sound card: nothing is heard, and every one-shot is
/// recorded so that tests can check what the game played. Only the most recent plays are kept, so a long
/// run does not grow without bound.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public const int DefaultCapacity = 10_000;

    private readonly PlayedView view;
    private PlayedSound[] ring = new PlayedSound[16];
    private int start;
    private int count;
    private long nextIndex;

    public NullAudioDevice(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Capacity = capacity;
        view = new PlayedView(this);
    }

    public string Name => "null";

    /// <summary>Most plays kept; beyond it the oldest are dropped.</summary>
    public int Capacity { get; }

    /// <summary>The kept plays, oldest first (a live view, not a copy).</summary>
    public IReadOnlyList<PlayedSound> Played => view;

    /// <summary>Every play since the device was made, kept or dropped.</summary>
    public long TotalPlayed => nextIndex;

    public void Play(AudioClip clip, float gain)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var played = new PlayedSound(clip, gain, nextIndex++);
        if (count == ring.Length && ring.Length < Capacity)
            Grow();
        if (count < ring.Length)
        {
            ring[(start + count) % ring.Length] = played;
            count++;
            return;
        }
        ring[start] = played;
        start = (start + 1) % ring.Length;
    }

    public void Update() { }

    /// <summary>Forgets the kept plays; <see cref="PlayedSound.Index"/> carries on counting.</summary>
    public void Clear()
    {
        Array.Clear(ring);
        start = 0;
        count = 0;
    }

    /// <summary>How many kept plays were of this clip.</summary>
    public int Count(AudioClip clip)
    {
        var matches = 0;
        for (var i = 0; i < count; i++)
        {
            if (ReferenceEquals(At(i).Clip, clip))
                matches++;
        }
        return matches;
    }

    private PlayedSound At(int index) => ring[(start + index) % ring.Length];

    // The buffer grows while it is short of the capacity and has not wrapped, so the kept plays stay in order.
    private void Grow()
    {
        var larger = new PlayedSound[Math.Min(Capacity, ring.Length * 2)];
        for (var i = 0; i < count; i++)
            larger[i] = At(i);
        ring = larger;
        start = 0;
    }

    private sealed class PlayedView(NullAudioDevice device) : IReadOnlyList<PlayedSound>
    {
        public int Count => device.count;

        public PlayedSound this[int index]
        {
            get
            {
                if ((uint)index >= (uint)device.count)
                    throw new ArgumentOutOfRangeException(nameof(index), index, $"{device.count} plays are kept.");
                return device.At(index);
            }
        }

        public IEnumerator<PlayedSound> GetEnumerator()
        {
            for (var i = 0; i < device.count; i++)
                yield return device.At(i);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
