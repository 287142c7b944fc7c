/*
 * Fades one icon's image by stepping its alpha a little each frame. FadeIn and FadeOut each stop
 * the opposite routine before starting their own, so a reversal continues from the current alpha.
 */
using System.Collections;
using Ostravel.Engine;

/// <summary>One icon of the reserve-ball strip: fades its image in or out on real time, from wherever it is.</summary>
public sealed class ReserveBallUI : Component
{
    /// <summary>
    /// Alpha change per second: at 0.05 a full fade takes 20 seconds.
    /// </summary>
    public float fadeSpeed = 0.05f;

    private Image myImage = null!;
    private Routine? fadeInCoroutine;
    private Routine? fadeOutCoroutine;

    protected override void OnCreate() => myImage = GetComponent<Image>()!;

    public void FadeIn()
    {
        if (fadeOutCoroutine != null)
            StopRoutine(fadeOutCoroutine);
        fadeInCoroutine = StartRoutine(FadeInCoroutine());
    }

    public void FadeOut()
    {
        if (fadeInCoroutine != null)
            StopRoutine(fadeInCoroutine);
        fadeOutCoroutine = StartRoutine(FadeOutCoroutine());
    }

    private IEnumerator FadeInCoroutine()
    {
        // Tests for less than 1, not for equality, because the frame-sized steps need not land on
        // 1 exactly.
        while (myImage.Color.A < 1f)
        {
            myImage.Color = myImage.Color.WithAlpha(myImage.Color.A + Time.UnscaledDeltaTime * fadeSpeed);
            yield return null;
        }
        // Cleared on finishing, so a later FadeOut does not stop a routine that has already ended.
        fadeInCoroutine = null;
    }

    private IEnumerator FadeOutCoroutine()
    {
        while (myImage.Color.A > 0f)
        {
            myImage.Color = myImage.Color.WithAlpha(myImage.Color.A - Time.UnscaledDeltaTime * fadeSpeed);
            yield return null;
        }
        fadeOutCoroutine = null;
    }
}
