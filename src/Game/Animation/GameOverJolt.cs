using System.Numerics;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using Utils;

namespace Ostravel.Animation;

/// <summary>
/// The end of a match is felt: the view shakes a few pixels for <see cref="shakeSeconds"/> (not with reduced
/// motion) and the field dims under <see cref="dim"/> while the match is over, brightening again on a revive.
/// Both run on real time, as the menus do, since the end pauses the game. From the frame the revive offer starts
/// to make way for the game-over tab, the field stands as dark as under that tab's own veil: the menu fades one tab
/// out before the other comes in, and the field would show through between them.
/// </summary>
public sealed class GameOverJolt : Component
{
    public float shakeSeconds = 0.3f;
    /// <summary>How far the view moves at the start of the shake, in world units.</summary>
    public float shakeDistance = 0.06f;
    /// <summary>A picture over the field whose opacity is the dimming.</summary>
    public Image? dim;
    public float dimAlpha = 0.45f;
    public float dimSeconds = 0.3f;

    private LazyValue<GameStatus> status = null!;
    private LazyValue<MotionSettings?> motion = null!;
    private LazyValue<MenuUI?> menu = null!;
    // The revive offer has begun to leave for the game-over tab, and the match is still over.
    private bool isLeavingForGameOver;
    private Action onGameOver = null!;
    private Transform? camera;
    private Vector3 rest;
    private float shakeLeft;

    /// <summary>True while the view shakes.</summary>
    public bool IsShaking => shakeLeft > 0f;

    protected override void OnCreate()
    {
        status = new LazyValue<GameStatus>(() => FindFirst<GameStatus>()!);
        motion = new LazyValue<MotionSettings?>(() => FindFirst<MotionSettings>());
        menu = new LazyValue<MenuUI?>(() => FindFirst<MenuUI>());
        onGameOver = StartShake;
    }

    protected override void OnEnable() => status.value.onGameOver += onGameOver;

    protected override void OnDisable()
    {
        status.value.onGameOver -= onGameOver;
        StopShake();
    }

    private void StartShake()
    {
        if (motion.value is { ReducedMotion: true } || Runtime.MainCamera is not { } main)
            return;
        if (shakeLeft <= 0f)
        {
            camera = main.Transform;
            rest = camera.Position;
        }
        shakeLeft = shakeSeconds;
    }

    protected override void OnLateFrame()
    {
        var dt = Time.UnscaledDeltaTime;
        if (shakeLeft > 0f && camera != null)
        {
            shakeLeft -= dt;
            if (shakeLeft <= 0f)
            {
                StopShake();
            }
            else
            {
                // Two quick waves across each other, dying away: a jolt, not a wobble.
                var t = (float)Time.RealTimeSinceStart;
                var strength = shakeDistance * (shakeLeft / shakeSeconds);
                camera.Position = rest + new Vector3(MathF.Sin(t * 71f) * strength, MathF.Cos(t * 53f) * strength, 0f);
            }
        }
        if (dim != null)
        {
            var isOver = status.value.IsGameOver;
            isLeavingForGameOver = isOver && (isLeavingForGameOver || IsReviveOfferLeaving());
            var target = isOver ? dimAlpha : 0f;
            var alpha = dim.Color.A;
            var step = dimAlpha / dimSeconds * dt;
            alpha = alpha < target ? MathF.Min(alpha + step, target) : MathF.Max(alpha - step, target);
            // At once, under the offer that is still fully up as it starts to go.
            if (isLeavingForGameOver)
                alpha = MathF.Max(alpha, GameOverVeil());
            if (alpha != dim.Color.A)
                dim.Color = dim.Color.WithAlpha(alpha);
        }
    }

    private bool IsReviveOfferLeaving() => menu.value is { } tabs && tabs.StateOf(tabs.reviveTab) == MenuTabState.Closing;

    // As dark as the game-over tab's own backdrop, so the field reads no lighter between the two tabs than under it.
    private float GameOverVeil() => menu.value?.gameOverTab.SceneObject.GetComponent<Image>() is { } veil ? veil.Color.A : dimAlpha;

    private void StopShake()
    {
        if (camera != null)
            camera.Position = rest;
        shakeLeft = 0f;
        camera = null;
    }
}
