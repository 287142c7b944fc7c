using System.Numerics;
using Ostravel.Animation;
using Ostravel.Core;
using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// The game-over tab's moment for a new best score: when the match beat the best stored before it, the banner
/// ("new best") shows, the score counts up to its number and a burst of sparks flies out of the banner; otherwise
/// the tab shows the score at once and no banner. Runs on real time: the match is over and paused.
/// </summary>
public sealed class NewBestUI : Component
{
    /// <summary>How long the score takes to count up.</summary>
    public const float CountSeconds = 1.2f;

    /// <summary>How long the burst's sparks fly.</summary>
    public const float BurstSeconds = 0.7f;

    public BestScoreWatch watch = null!;
    public SceneObject banner = null!;
    public ScoreLines score = null!;
    public UIRect[] sparks = [];
    public Image[] sparkImages = [];

    /// <summary>How far the sparks fly from the banner's middle.</summary>
    public float burstReach = 220f;

    private float burstTime = float.PositiveInfinity;
    private AudioManager? audio;

    /// <summary>True while the tab shows a new best.</summary>
    public bool Showing => banner.ActiveSelf;

    protected override void OnEnable()
    {
        var best = watch.IsNewBest;
        banner.SetActive(best);
        if (best)
        {
            score.CountUp(CountSeconds);
            audio ??= FindFirst<AudioManager>();
            audio?.PlayUISFX(ScreenSounds.NewBest);
            // Calm motion keeps the banner and the count, without the sparks.
            burstTime = FindFirst<MotionSettings>() is { ReducedMotion: true } ? float.PositiveInfinity : 0f;
        }
        else
        {
            score.StopCounting();
            burstTime = float.PositiveInfinity;
        }
        PlaceSparks();
    }

    protected override void OnLateFrame()
    {
        if (burstTime > BurstSeconds)
            return;
        burstTime += Time.UnscaledDeltaTime;
        PlaceSparks();
    }

    private void PlaceSparks()
    {
        var t = Math.Clamp(burstTime / BurstSeconds, 0f, 1f);
        var flying = burstTime <= BurstSeconds;
        // Out fast, slowing, and fading as they go.
        var reach = burstReach * (1f - (1f - t) * (1f - t));
        for (var i = 0; i < sparks.Length; i++)
        {
            var angle = MathF.Tau * i / sparks.Length;
            sparks[i].AnchoredPosition = new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach * 0.5f);
            sparkImages[i].Color = sparkImages[i].Color.WithAlpha(flying ? 1f - t : 0f);
        }
    }
}
