namespace Ostravel.Engine;

/// <summary>
/// The rewarded video on screen: a full-screen overlay with a progress bar, a countdown and a close control.
/// It runs on real time, so it plays while the game is paused; the reward comes only once it has run to its end.
/// </summary>
public sealed class ShownVideo
{
    internal ShownVideo(AdResponse response, float length, string caption = "", bool captionRightToLeft = false)
    {
        Response = response;
        Length = length;
        Caption = caption;
        CaptionRightToLeft = captionRightToLeft;
    }

    public AdResponse Response { get; }

    /// <summary>Seconds the video lasts.</summary>
    public float Length { get; }

    /// <summary>Seconds watched so far.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>0..1 of the video watched.</summary>
    public float Progress => Length <= 0f ? 1f : Math.Clamp(Elapsed / Length, 0f, 1f);

    /// <summary>Whole seconds left, for the countdown.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, Length - Elapsed));

    /// <summary>The line under the picture: the caption in force when the video began, gone with the video.</summary>
    public string Caption { get; }

    /// <summary>Whether <see cref="Caption"/> reads right to left.</summary>
    public bool CaptionRightToLeft { get; }

    /// <summary>True once the video ran to its end and the reward was granted.</summary>
    public bool IsFinished { get; internal set; }
}
