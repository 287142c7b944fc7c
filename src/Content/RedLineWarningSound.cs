using Ostravel.Control;
using Ostravel.Engine;

namespace Ostravel.Content;

/// <summary>
/// Sounds the red line's warning at the start of each blink: while blocks keep asking the line to blink,
/// the warning plays once per <see cref="blinkCycle"/> seconds of game time, as an event at the start of the
/// blink animation would. Runs late, after the blocks have asked for this frame.
/// </summary>
public sealed class RedLineWarningSound : Component
{
    /// <summary>Length of one blink of the line, in seconds.</summary>
    public float blinkCycle = 1f;

    private RedLineController redLine = null!;
    private AnimationController animator = null!;
    private float sinceLastWarning = float.PositiveInfinity;

    protected override void OnCreate()
    {
        redLine = GetComponent<RedLineController>()!;
        animator = GetComponent<AnimationController>()!;
    }

    protected override void OnLateFrame()
    {
        // Game time: a paused game (a menu, the game-over screen) stays quiet.
        var deltaTime = Time.DeltaTime;
        if (deltaTime <= 0f)
            return;
        sinceLastWarning += deltaTime;
        if (sinceLastWarning < blinkCycle || animator.LastTriggerFrame(RedLineController.BLINK_ANIMATION_TRIGGER) != Time.FrameCount)
            return;
        sinceLastWarning = 0f;
        redLine.PlayWarningSFX();
    }
}
