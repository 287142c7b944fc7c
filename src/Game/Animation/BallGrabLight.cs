using Ostravel.Engine;

namespace Ostravel.Animation;

/// <summary>
/// A grabbed ball lights up: while the player holds the resting ball to aim, the ball turns brighter and its glow
/// grows and brightens; once it is let go (launched, let go back on it, cancelled or called off by the end of the
/// match) it looks as it did. The ball's controller says when the hold starts and ends, so nothing here runs a frame.
/// </summary>
public sealed class BallGrabLight : Component
{
    // References
    public SpriteRenderer ballSprite = null!;
    public SpriteRenderer glowSprite = null!;

    // Config
    public Color litBallColor = Color.White;
    public Color litGlowColor = Color.White;
    /// <summary>How much wider the glow is while the ball is held.</summary>
    public float litGlowScale = 1.5f;

    private bool isLit;
    // What the sprites showed when the hold began, put back when it ends.
    private Color restBallColor;
    private Color restGlowColor;
    private System.Numerics.Vector2 restGlowSize;

    public bool IsLit => isLit;

    protected override void OnReuse()
    {
        // The sprites put their own built look back.
        isLit = false;
        restBallColor = default;
        restGlowColor = default;
        restGlowSize = default;
    }

    public void SetLit(bool lit)
    {
        if (lit == isLit)
            return;
        isLit = lit;
        if (lit)
        {
            restBallColor = ballSprite.Color;
            restGlowColor = glowSprite.Color;
            restGlowSize = glowSprite.Size;
            ballSprite.Color = litBallColor;
            glowSprite.Color = litGlowColor;
            glowSprite.Size = restGlowSize * litGlowScale;
        }
        else
        {
            ballSprite.Color = restBallColor;
            glowSprite.Color = restGlowColor;
            glowSprite.Size = restGlowSize;
        }
    }
}
