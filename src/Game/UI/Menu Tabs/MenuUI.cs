using System.Collections;
using Ostravel.Core;
using Ostravel.Engine;
using Utils;

namespace Ostravel.UI.MenuTabs;

/// <summary>
/// Shows and hides the menu's tabs, the direct children of its object, by fading their panel groups on real
/// time, so the menus work while the game is paused. Opens the revive or the game-over tab when a match ends,
/// the tutorial prompt on the very first start, and keeps the pause control told while any tab is open.
/// </summary>
public sealed class MenuUI : Component
{
    // Config
    public float fadeSpeed = 4f;
    public AudioClip? uIClickSFX;
    public AudioClip? reviveChanceSFX;
    public AudioClip? gameOverSFX;

    // References
    public UIRect perksTab = null!;
    public UIRect reviveTab = null!;
    public UIRect pauseTab = null!;
    public UIRect gameOverTab = null!;
    public UIRect exitConfirmationTab = null!;
    public UIRect restartConfirmationTab = null!;
    public UIRect creditsTab = null!;
    public UIRect tutorialTab = null!;
    public UIRect tutorialShowTab = null!;
    public UIRect adLoadFailure = null!;
    public UIRect adWatchIncomplete = null!;

    private LazyValue<GameStatus> gameStatus = null!;
    private LazyValue<PauseSystem> pauseSystem = null!;
    private LazyValue<AudioManager> audioManager = null!;
    private LazyValue<SavingWrapper> savingWrapper = null!;

    private Routine? fadeInCoroutine;
    private Routine? fadeOutCoroutine;
    private UIRect? fadeInTab;
    private UIRect? fadeOutTab;
    // Kept only to tell that a switch is under way; nothing stops it through this.
    private Routine? switchRoutine;
    private bool switchOpening;

    // A fade clears its handle only while the handle is still its own: the switch may have started another since.
    private int fadeInStarts;
    private int fadeOutStarts;
    private readonly System.Text.StringBuilder shownTexts = new();

    public UIRect PerksTab => perksTab;

    /// <summary>True while a fade-in is tracked.</summary>
    public bool IsFadingIn => fadeInCoroutine != null;

    /// <summary>True while a fade-out is tracked.</summary>
    public bool IsFadingOut => fadeOutCoroutine != null;

    /// <summary>
    /// True while the menu is between screens: a fade runs, or a switch from one tab to another is under way.
    /// A control pressed then would act on a screen that is leaving or not yet there.
    /// </summary>
    public bool IsChanging =>
        (fadeInCoroutine != null && fadeInTab != null && StateOf(fadeInTab) == MenuTabState.Opening)
        || fadeOutCoroutine != null
        || (switchRoutine is { IsDone: false } && !switchOpening);

    /// <summary>Where a tab stands now: the one answer the guards and the keys ask for.</summary>
    public MenuTabState StateOf(UIRect tab)
    {
        if (!tab.SceneObject.ActiveSelf)
            return MenuTabState.Hidden;
        if (fadeOutCoroutine != null && fadeOutTab == tab)
            return MenuTabState.Closing;
        // Fully in, even if its fade only lets go of its handle on its next step.
        if (GroupOf(tab).Opacity >= 1f)
            return MenuTabState.Shown;
        return fadeInCoroutine != null && fadeInTab == tab ? MenuTabState.Opening : MenuTabState.Stranded;
    }

    /// <summary>
    /// The tab the player faces: the topmost one on screen that is not on its way out (later tabs draw over
    /// earlier ones), or null when no tab is up.
    /// </summary>
    public UIRect? FrontTab
    {
        get
        {
            var tabs = SceneObject.Transform;
            for (var i = tabs.ChildCount - 1; i >= 0; i--)
            {
                var tab = tabs.GetChild(i).SceneObject.GetComponent<UIRect>();
                if (tab != null && StateOf(tab) is not (MenuTabState.Hidden or MenuTabState.Closing))
                    return tab;
            }
            return null;
        }
    }

    /// <summary>True while any tab but <paramref name="except"/> is on screen, closing ones included.</summary>
    public bool IsAnyTabActiveBut(UIRect? except)
    {
        var tabs = SceneObject.Transform;
        for (var i = 0; i < tabs.ChildCount; i++)
        {
            var tab = tabs.GetChild(i).SceneObject;
            if (tab.ActiveSelf && (except == null || tab != except.SceneObject))
                return true;
        }
        return false;
    }

    protected override void OnCreate()
    {
        gameStatus = new LazyValue<GameStatus>(GetGameStatusLazyValue);
        pauseSystem = new LazyValue<PauseSystem>(GetPauseSystemLazyValue);
        audioManager = new LazyValue<AudioManager>(GetAudioManagerLazyValue);
        savingWrapper = new LazyValue<SavingWrapper>(GetSavingWrapperLazyValue);
    }

    protected override void OnEnable() => gameStatus.value.onGameOver += ProcessGameOverUI;

    protected override void OnDisable() => gameStatus.value.onGameOver -= ProcessGameOverUI;

    protected override void OnFirstFrame()
    {
        gameStatus.ForceInit();
        pauseSystem.ForceInit();
        audioManager.ForceInit();
        savingWrapper.ForceInit();
        DisableAllTabs();
        PrepareTutorialMovies();
        CheckShowingTutorial();
    }

    public void OpenTab(UIRect targetTab)
    {
        pauseSystem.value.IsPausingUIShown = true;
        if (fadeInCoroutine != null)
            return;
        if (fadeOutCoroutine != null)
        {
            StopRoutine(fadeOutCoroutine);
            fadeOutCoroutine = null;
        }
        StartFadeIn(targetTab);
        if (targetTab == reviveTab)
            PlayReiveChanceSFX();
        else if (targetTab == gameOverTab)
            PlayGameOverSFX();
    }

    public void CloseTab(UIRect targetTab)
    {
        if (fadeOutCoroutine != null)
            return;
        if (fadeInCoroutine != null)
        {
            StopRoutine(fadeInCoroutine);
            fadeInCoroutine = null;
        }
        StartFadeOut(targetTab);
    }

    public void SkipReviveTab() => switchRoutine = StartRoutine(FadeInAndOutTabs(reviveTab, gameOverTab));

    public void ShowStartingTutorial()
    {
        switchRoutine = StartRoutine(FadeInAndOutTabs(tutorialShowTab, tutorialTab));
        TutorialOf(tutorialTab).shouldShowCloseButtonInitialy = false;
    }

    public void PlayUIClickSFX() => audioManager.value.PlayUISFX(uIClickSFX);

    private void ProcessGameOverUI()
    {
        DisableAllTabs();
        // A fade-in still running (a tab opened a moment before the end) would swallow the request below:
        // the end of a match always gets its tab.
        if (fadeInCoroutine != null)
        {
            StopRoutine(fadeInCoroutine);
            fadeInCoroutine = null;
        }
        if (!gameStatus.value.HasGameBeenOverOnce)
            OpenTab(reviveTab);
        else
            OpenTab(gameOverTab);
    }

    private void DisableAllTabs()
    {
        var transform = SceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var tab = transform.GetChild(i).SceneObject;
            var group = tab.GetComponent<PanelGroup>();
            if (group != null)
                group.Opacity = 0f;
            tab.SetActive(false);
        }
    }

    private void PrepareTutorialMovies() => TutorialOf(tutorialTab).PrepareAllMovies();

    private void CheckShowingTutorial()
    {
        if (savingWrapper.value.LoadTutorialAlreadyShown())
            return;
        OpenTab(tutorialShowTab);
        savingWrapper.value.SaveTutorialAlreadyShown();
    }

    private void PlayReiveChanceSFX() => audioManager.value.PlayUISFX(reviveChanceSFX);

    private void PlayGameOverSFX() => audioManager.value.PlayUISFX(gameOverSFX);

    private Routine StartFadeIn(UIRect targetTab)
    {
        var start = ++fadeInStarts;
        fadeInTab = targetTab;
        var routine = StartRoutine(FadeInTab(targetTab, start));
        // A tab already shown ends its fade on the first step, inside the call: nothing is left to track.
        fadeInCoroutine = routine.IsDone ? null : routine;
        return routine;
    }

    /// <param name="keepsPausing">True when another tab opens as soon as this one has gone, so the pause control is not told that no tab is left in between.</param>
    private Routine StartFadeOut(UIRect targetTab, bool keepsPausing = false)
    {
        var start = ++fadeOutStarts;
        fadeOutTab = targetTab;
        var routine = StartRoutine(FadeOutTab(targetTab, start, keepsPausing));
        fadeOutCoroutine = routine.IsDone ? null : routine;
        return routine;
    }

    private IEnumerator FadeInTab(UIRect targetTab, int start)
    {
        targetTab.SceneObject.SetActive(true);
        var group = GroupOf(targetTab);
        while (group.Opacity < 1f)
        {
            group.Opacity += fadeSpeed * Time.UnscaledDeltaTime;
            yield return null;
        }
        if (start == fadeInStarts)
            fadeInCoroutine = null;
        LogShown(targetTab);
    }

    private IEnumerator FadeOutTab(UIRect targetTab, int start, bool keepsPausing)
    {
        var group = GroupOf(targetTab);
        while (group.Opacity > 0f)
        {
            group.Opacity -= fadeSpeed * Time.UnscaledDeltaTime;
            yield return null;
        }
        targetTab.SceneObject.SetActive(false);
        Log.Line($"Closed {targetTab.SceneObject.Name}");
        if (!keepsPausing && !IsAnyTabActive())
            pauseSystem.value.IsPausingUIShown = false;
        if (start == fadeOutStarts)
            fadeOutCoroutine = null;
    }

    private IEnumerator FadeInAndOutTabs(UIRect tabToClose, UIRect tabToOpen)
    {
        switchOpening = false;
        if (fadeInCoroutine != null)
        {
            StopRoutine(fadeInCoroutine);
            fadeInCoroutine = null;
        }
        // An opposite request may stop the fade-out while the switch waits; the closing tab still goes. The switch
        // resumes a frame after the fade-out ends: a return to the game in that frame must not find the menu closed.
        Routine closing;
        do
        {
            closing = StartFadeOut(tabToClose, keepsPausing: true);
            yield return closing;
        } while (closing.WasStopped && tabToClose.SceneObject.ActiveSelf);

        if (fadeOutCoroutine != null)
        {
            StopRoutine(fadeOutCoroutine);
            fadeOutCoroutine = null;
        }
        pauseSystem.value.IsPausingUIShown = true;
        if (tabToOpen == gameOverTab)
            PlayGameOverSFX();
        switchOpening = true;
        // Likewise the opening tab ends shown, even when a close request stopped its fade half way.
        Routine opening;
        while (true)
        {
            opening = StartFadeIn(tabToOpen);
            yield return opening;
            if (!opening.WasStopped)
                break;
            if (fadeOutCoroutine != null)
            {
                StopRoutine(fadeOutCoroutine);
                fadeOutCoroutine = null;
            }
            pauseSystem.value.IsPausingUIShown = true;
        }
    }

    // One line a tab once it is fully in, with the texts it shows top to bottom, and one once it has gone, so that a
    // player outside the process (a window test driving the keys) reads what is on the screen.
    private void LogShown(UIRect tab)
    {
        shownTexts.Clear();
        shownTexts.Append("Showing ").Append(tab.SceneObject.Name).Append(':');
        AppendTexts(tab.SceneObject);
        Log.Line(shownTexts.ToString());
    }

    private void AppendTexts(SceneObject sceneObject)
    {
        if (!sceneObject.ActiveInHierarchy)
            return;
        if (sceneObject.GetComponent<TextLabel>() is { Visible: true, Text.Length: > 0 } label)
            shownTexts.Append(" \"").Append(LogText.OneLine(label.Text)).Append('"');
        var transform = sceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            AppendTexts(transform.GetChild(i).SceneObject);
    }

    private bool IsAnyTabActive() => SceneObject.ActiveInHierarchy && IsAnyTabActiveBut(null);

    private static PanelGroup GroupOf(UIRect tab) => tab.SceneObject.GetComponent<PanelGroup>()!;

    private static TutorialUI TutorialOf(UIRect tab) => tab.SceneObject.GetComponent<TutorialUI>()!;

    private GameStatus GetGameStatusLazyValue() => FindFirst<GameStatus>()!;

    private PauseSystem GetPauseSystemLazyValue() => FindFirst<PauseSystem>()!;

    private AudioManager GetAudioManagerLazyValue() => FindFirst<AudioManager>()!;

    private SavingWrapper GetSavingWrapperLazyValue() => FindFirst<SavingWrapper>()!;
}
