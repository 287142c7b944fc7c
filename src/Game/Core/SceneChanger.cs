using System.Collections;
using Ostravel.Engine;

namespace Ostravel.Core;

/// <summary>
/// Reloads the gameplay scene, which is how a new match starts: a full-screen overlay fades in, the scene loads
/// behind it, and after a moment the overlay fades out. One instance lives for the whole run, so a fade in
/// progress carries across the load; the copy each load brings along removes itself.
/// </summary>
public sealed class SceneChanger : Component
{
    // Config
    public float overlayFadeSpeed = 2f;
    public float sceneIntervalDelay = 0.25f;

    // References
    public Image sceneOverlay = null!;

    protected override void OnFirstFrame()
    {
        // Brought in already kept, as a replay that starts at a reload's scene load brings the run's one: it is set up.
        if (SceneObject.Scene == Scenes.KeptObjects)
            return;
        SetupSingletonPattern();
        FadeOutOverlayInstantly();
    }

    /// <summary>
    /// True from a reload's start until the new scene has loaded: the match on screen has been given up (its save is
    /// deleted before the reload), so nothing may save it again on the way out.
    /// </summary>
    public bool IsReloading => leaving != null && leaving == Scenes.ActiveScene;

    // The scene a reload is taking down; once another has loaded, nothing is being left.
    private Scene? leaving;

    public void ReloadScene()
    {
        leaving = Scenes.ActiveScene;
        StartRoutine(LoadScene(Scenes.ActiveScene.BuildIndex));
    }

    public void ReloadSceneInstantly() => Scenes.LoadScene(Scenes.ActiveScene.BuildIndex);

    /// <summary>
    /// Takes up a reload whose scene has just loaded, from the overlay as it stood then: the pause, the fade out and
    /// the match resumed follow as they would have. For a replay that starts at that scene load.
    /// </summary>
    public void ContinueReload(float overlayAlpha)
    {
        sceneOverlay.Color = sceneOverlay.Color.WithAlpha(overlayAlpha);
        sceneOverlay.RaycastTarget = true;
        StartRoutine(AfterLoad());
    }

    private void SetupSingletonPattern()
    {
        if (Runtime.FindAll<SceneChanger>().Count < 2)
        {
            Scenes.KeepAcrossLoads(SceneObject);
            return;
        }
        SceneObject.SetActive(false);
        Destroy(SceneObject);
    }

    private void FadeOutOverlayInstantly()
    {
        sceneOverlay.Color = sceneOverlay.Color.WithAlpha(0f);
        sceneOverlay.RaycastTarget = false;
    }

    private IEnumerator LoadScene(int sceneIndex)
    {
        yield return StartRoutine(FadeInOverlay());
        yield return Scenes.LoadSceneAsync(sceneIndex);
        yield return Wait.RealSeconds(sceneIntervalDelay);
        yield return StartRoutine(FadeOutOverlay());
        FindFirst<PauseSystem>()?.ResumeGame();
    }

    // The rest of a reload taken up at its scene load: its next step is the one that sees the load done.
    private IEnumerator AfterLoad()
    {
        yield return null;
        yield return Wait.RealSeconds(sceneIntervalDelay);
        yield return StartRoutine(FadeOutOverlay());
        FindFirst<PauseSystem>()?.ResumeGame();
    }

    private IEnumerator FadeInOverlay()
    {
        sceneOverlay.RaycastTarget = true;
        while (sceneOverlay.Color.A < 1f)
        {
            // Real time: the fade runs while the game is paused.
            sceneOverlay.Color = sceneOverlay.Color.WithAlpha(sceneOverlay.Color.A + overlayFadeSpeed * Time.UnscaledDeltaTime);
            yield return null;
        }
    }

    private IEnumerator FadeOutOverlay()
    {
        while (sceneOverlay.Color.A > 0f)
        {
            sceneOverlay.Color = sceneOverlay.Color.WithAlpha(sceneOverlay.Color.A - overlayFadeSpeed * Time.UnscaledDeltaTime);
            yield return null;
        }
        sceneOverlay.RaycastTarget = false;
    }
}
