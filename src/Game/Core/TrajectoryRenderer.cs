using System.Collections;
using System.Numerics;
using Ostravel.Engine;
using Utils;

namespace Ostravel.Core;

/// <summary>
/// The aiming line: two points in the object's own frame, from the ball along the launch direction. It grows
/// out with a whoosh when aiming starts, turns with the finger, shrinks back with another whoosh when aiming is
/// called off, and vanishes at once when the ball is launched.
/// </summary>
public class TrajectoryRenderer : Component
{
    // Config
    public float lineExtent = 3f;
    public float animationSpeed = 5f;
    public AudioClip? trajectoryWhooshInSFX;
    public AudioClip? trajectoryWhooshOutSFX;

    private LazyValue<LineRenderer> lineRenderer = null!;
    private LazyValue<AudioManager> audioManager = null!;
    private Routine? showLineCoroutine;
    private Routine? hideLineCoroutine;

    /// <summary>True while the line has points (growing, shown or shrinking).</summary>
    public bool IsLineVisible => lineRenderer.value.PositionCount > 0;

    protected override void OnCreate()
    {
        lineRenderer = new LazyValue<LineRenderer>(GetLineRendererLazyValue);
        audioManager = new LazyValue<AudioManager>(GetAudioManagerLazyValue);
    }

    protected override void OnFirstFrame()
    {
        lineRenderer.ForceInit();
        HideLine(false);
    }

    public void ShowLine(Vector2 startingPos, Vector2 launchVelocity, bool animateSmoothly)
    {
        var angle = MathF.Atan2(launchVelocity.Y, launchVelocity.X) * 180f / MathF.PI;
        Transform.Position = new Vector3(startingPos.X, startingPos.Y, 0f);
        Transform.Rotation = angle;

        if (hideLineCoroutine != null)
        {
            StopRoutine(hideLineCoroutine);
            hideLineCoroutine = null;
        }

        var line = lineRenderer.value;
        if (!animateSmoothly)
        {
            line.PositionCount = 2;
            line.SetPosition(0, Vector3.Zero);
            line.SetPosition(1, new Vector3(lineExtent, 0f, 0f));
            return;
        }
        if (line.PositionCount > 0 && line.GetPosition(1).X >= lineExtent)
            return;
        if (showLineCoroutine != null)
            return;

        audioManager.value.PlayGamePlaySFX(trajectoryWhooshInSFX);
        showLineCoroutine = StartRoutine(ShowLineSmoothly());
    }

    public void HideLine(bool animateSmoothly)
    {
        var line = lineRenderer.value;
        if (line.PositionCount == 0)
            return;

        if (showLineCoroutine != null)
        {
            StopRoutine(showLineCoroutine);
            showLineCoroutine = null;
        }

        if (!animateSmoothly)
        {
            line.PositionCount = 0;
            return;
        }
        if (line.GetPosition(1).X <= 0f)
            return;
        if (hideLineCoroutine != null)
            return;

        audioManager.value.PlayGamePlaySFX(trajectoryWhooshOutSFX);
        hideLineCoroutine = StartRoutine(HideLineSmoothly());
    }

    private IEnumerator ShowLineSmoothly()
    {
        var line = lineRenderer.value;
        line.PositionCount = 2;
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, Vector3.Zero);
        var t = 0f;
        while (t < 1f)
        {
            t += Time.DeltaTime * animationSpeed;
            // An instant hide may have emptied the line meanwhile; then there is nothing to grow.
            if (line.PositionCount >= 2)
                line.SetPosition(1, new Vector3(lineExtent * Math.Clamp(t, 0f, 1f), 0f, 0f));
            yield return null;
        }
        showLineCoroutine = null;
    }

    private IEnumerator HideLineSmoothly()
    {
        var line = lineRenderer.value;
        var t = 0f;
        var start = line.GetPosition(1).X;
        while (t < 1f)
        {
            t += Time.DeltaTime * animationSpeed;
            if (line.PositionCount >= 2)
                line.SetPosition(1, new Vector3(start * (1f - Math.Clamp(t, 0f, 1f)), 0f, 0f));
            yield return null;
        }
        line.PositionCount = 0;
        hideLineCoroutine = null;
    }

    private LineRenderer GetLineRendererLazyValue() => GetComponent<LineRenderer>()!;

    private AudioManager GetAudioManagerLazyValue() => FindFirst<AudioManager>()!;
}
