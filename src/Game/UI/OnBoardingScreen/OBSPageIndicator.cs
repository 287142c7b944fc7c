/*
 * Colours one page indicator through its Image. Both public setters go through SetColor, which
 * either writes the colour at once or starts a routine that blends towards it frame by frame. The
 * routine handle is kept so that a new smooth change can stop the one before it, and two blends do
 * not pull the same image towards different colours.
 */
using System.Collections;
using Ostravel.Core;
using Ostravel.Engine;

namespace Ostravel.UI.OnBoardingScreen;

/// <summary>One page indicator: takes the activated or the deactivated colour, at once or smoothly on real time.</summary>
public sealed class OBSPageIndicator : Component
{
    // Config
    public Color activatedColor = Color.White;
    public Color deactivatedColor = new(1f, 1f, 1f, 0.35f);
    public float colorChangeSpeed = 5f;

    private Image myImage = null!;
    private Routine? colorChangeCoroutine;

    protected override void OnCreate() => myImage = GetComponent<Image>()!;

    public void SetColorToActivated(bool changeSmoothly) => SetColor(activatedColor, changeSmoothly);

    public void SetColorToDeactivated(bool changeSmoothly) => SetColor(deactivatedColor, changeSmoothly);

    private void SetColor(Color targetColor, bool changeSmoothly)
    {
        if (!changeSmoothly)
        {
            myImage.Color = targetColor;
            return;
        }
        if (colorChangeCoroutine != null)
        {
            StopRoutine(colorChangeCoroutine);
            colorChangeCoroutine = null;
        }
        // An indicator that is not showing just takes the colour: a routine cannot run on it.
        if (!IsActiveAndEnabled)
        {
            myImage.Color = targetColor;
            return;
        }
        // Reached only while active and enabled, with the earlier blend already stopped, so the
        // new one starts from whatever colour that left.
        colorChangeCoroutine = StartRoutine(ColorChangeCoroutine(targetColor));
    }

    private IEnumerator ColorChangeCoroutine(Color targetColor)
    {
        var current = myImage.Color;
        // The share k of the remaining distance grows with t, so the blend speeds up and lands
        // exactly once t reaches 1. At speed 5 and 0.05 s frames, k runs 0, 0.25, 0.5, 0.75, 1 and
        // leaves 100%, 75%, 37.5%, about 9% and 0% of the way.
        var t = 0f;
        while (!AreColorsSimilar(current, targetColor))
        {
            // Read before the write below, so the loop makes one more pass after landing before it
            // sees the target and ends.
            current = myImage.Color;
            var k = Math.Clamp(t, 0f, 1f);
            myImage.Color = new Color(
                current.R + (targetColor.R - current.R) * k,
                current.G + (targetColor.G - current.G) * k,
                current.B + (targetColor.B - current.B) * k,
                current.A + (targetColor.A - current.A) * k);
            yield return null;
            t += Time.UnscaledDeltaTime * colorChangeSpeed;
        }
    }

    private static bool AreColorsSimilar(Color colorA, Color colorB) =>
        MathUtils.Approximately(colorA.R, colorB.R)
        && MathUtils.Approximately(colorA.G, colorB.G)
        && MathUtils.Approximately(colorA.B, colorB.B)
        && MathUtils.Approximately(colorA.A, colorB.A);
}
