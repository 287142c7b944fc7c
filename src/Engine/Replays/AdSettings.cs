/*
 * Carries four video-service settings through a replay: Of copies them from the service and Write
 * stores them, then Read restores and checks them and ApplyTo sets them on a service. Write and
 * Read must keep the same field order, since the values are stored without names.
 */
namespace Ostravel.Engine;

/// <summary>The rewarded-video service's settings that decide what a request and a show come to, as a replay keeps them.</summary>
internal readonly record struct AdSettings(float FillRate, float ShowSuccessRate, float RequestDelay, float VideoLength)
{
    /// <summary>Differs from any real settings, so the first frame always writes them.</summary>
    public static readonly AdSettings None = new(float.NaN, float.NaN, float.NaN, float.NaN);

    public static AdSettings Of(RewardedVideos videos) => new(videos.FillRate, videos.ShowSuccessRate, videos.RequestDelay, videos.VideoLength);

    public void ApplyTo(RewardedVideos videos)
    {
        videos.FillRate = FillRate;
        videos.ShowSuccessRate = ShowSuccessRate;
        videos.RequestDelay = RequestDelay;
        videos.VideoLength = VideoLength;
    }

    /// <summary>
    /// Compares bit patterns, so 0 and -0 differ though == calls them equal, and None equals itself
    /// despite its NaNs.
    /// </summary>
    public bool Equals(AdSettings other) =>
        Bits(FillRate) == Bits(other.FillRate) && Bits(ShowSuccessRate) == Bits(other.ShowSuccessRate)
        && Bits(RequestDelay) == Bits(other.RequestDelay) && Bits(VideoLength) == Bits(other.VideoLength);

    /// <summary>
    /// Hashes the same bits that Equals compares, so equal settings hash alike.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Bits(FillRate), Bits(ShowSuccessRate), Bits(RequestDelay), Bits(VideoLength));

    public void Write(ReplayBuffer into)
    {
        into.WriteSingle(FillRate);
        into.WriteSingle(ShowSuccessRate);
        into.WriteSingle(RequestDelay);
        into.WriteSingle(VideoLength);
    }

    public static AdSettings Read(ref ReplayReader reader)
    {
        // Arguments are evaluated left to right, which matches the order in Write.
        var settings = new AdSettings(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
        // The negated range patterns also reject NaN, so None cannot be read back.
        if (!(settings.FillRate is >= 0f and <= 1f) || !(settings.ShowSuccessRate is >= 0f and <= 1f)
            || !(settings.RequestDelay is >= 0f and <= 3600f) || !(settings.VideoLength is >= 0f and <= 3600f))
        {
            throw new ReplayFileException("its video settings are out of range");
        }
        return settings;
    }

    private static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value);
}
