using Ostravel.Engine;

namespace Ostravel.UI.Guides;

/// <summary>
/// A tappable hint overlay: fades in while it should be shown, then blinks until it should not, then fades out.
/// A tap plays a click on the overlay's own audio source and runs the guide's action. Used as it is, a guide
/// shows and blinks all the time and a tap only clicks; the gameplay guides decide when and what.
/// </summary>
public class GuideUI : Component, ITapHandler
{
    // Config
    public float fadingSpeed = 4f;
    public float blinkingSpeed = 2f;
    public bool shouldTimeBeUnscaled;
    public AudioClip? UIClickSFX;

    // References
    public PanelGroup panelGroup = null!;

    private bool shouldBlink;
    private bool shouldBlinkOut;
    private float deltaTime;

    /// <summary>True once fully faded in; blinking from then on.</summary>
    public bool IsBlinking => shouldBlink;

    public virtual bool ShouldUIBeShown() => true;

    /// <summary>True while the guide is wanted and takes taps: what a key standing for a tap may press.</summary>
    public bool TakesTaps => SceneObject.ActiveInHierarchy && panelGroup.EffectiveBlocksInput && !IsOutOfPlay() && ShouldUIBeShown();

    /// <summary>
    /// True while the guide has no place on screen at all (a gameplay guide once the match is over). It goes at once
    /// rather than fading: a guide on game time could not fade while the game stands still, and would stay over the
    /// dimmed field, bright, between the end's screens.
    /// </summary>
    protected virtual bool IsOutOfPlay() => false;

    public void OnTap(UIPointer pointer) => OnPointerClick(pointer);

    public virtual void OnPointerClick(UIPointer eventData)
    {
        GetComponent<AudioSource>()?.PlayOneShot(UIClickSFX);
        ProcessClicking();
    }

    public virtual void ProcessClicking()
    {
    }

    protected override void OnFirstFrame() => FadeOutInstantly();

    protected override void OnLateFrame() => ProcessFadingAndBlinking();

    private void ProcessFadingAndBlinking()
    {
        deltaTime = shouldTimeBeUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (IsOutOfPlay())
            TakeDownAtOnce();
        else if (!ShouldUIBeShown())
            FadeOutSmoothly();
        else if (shouldBlink)
            BlinkUI();
        else
            FadeInSmoothly();
    }

    private void FadeInSmoothly()
    {
        panelGroup.BlocksInput = true;
        if (panelGroup.Opacity >= 1f)
            shouldBlink = true;
        else
            panelGroup.Opacity += deltaTime * fadingSpeed;
    }

    private void BlinkUI()
    {
        if (panelGroup.Opacity >= 1f)
            shouldBlinkOut = true;
        if (panelGroup.Opacity <= 0f)
            shouldBlinkOut = false;
        panelGroup.Opacity += shouldBlinkOut ? -deltaTime * blinkingSpeed : deltaTime * blinkingSpeed;
    }

    private void FadeOutSmoothly()
    {
        shouldBlink = false;
        if (panelGroup.Opacity <= 0f)
            panelGroup.BlocksInput = false;
        else
            panelGroup.Opacity -= deltaTime * fadingSpeed;
    }

    private void TakeDownAtOnce()
    {
        shouldBlink = false;
        if (panelGroup.Opacity != 0f)
            panelGroup.Opacity = 0f;
        if (panelGroup.BlocksInput)
            panelGroup.BlocksInput = false;
    }

    private void FadeOutInstantly()
    {
        panelGroup.Opacity = 0f;
        panelGroup.Interactable = false;
        panelGroup.BlocksInput = false;
    }
}
