using Ostravel.Engine;
using Ostravel.UI.OnBoardingScreen;

namespace Ostravel.UI.MenuTabs;

/// <summary>
/// The tutorial tab: plays the clip of the panel in view and offers its close button either at once or only
/// once the player has paged to the last panel.
/// </summary>
public sealed class TutorialUI : Component
{
    // References
    public Button closeButton = null!;
    public OBSManager tutorialOBS = null!;
    public VideoPlayer[] videoPlayers = [];

    public bool shouldShowCloseButtonInitialy;

    protected override void OnEnable()
    {
        SetCloseButtonActivationState(shouldShowCloseButtonInitialy);
        tutorialOBS.onPanelChanged += ProcessPanelChange;
        StartMovie(0);
    }

    protected override void OnDisable() => tutorialOBS.onPanelChanged -= ProcessPanelChange;

    protected override void OnFirstFrame() => SetCloseButtonActivationState(shouldShowCloseButtonInitialy);

    public void PrepareAllMovies()
    {
        for (var i = 0; i < videoPlayers.Length; i++)
            videoPlayers[i].Prepare();
    }

    public void StopAllMovies()
    {
        for (var i = 0; i < videoPlayers.Length; i++)
        {
            videoPlayers[i].Pause();
            videoPlayers[i].Frame = 1;
        }
    }

    /// <summary>Takes effect the next time the tutorial opens.</summary>
    public void SetInitialCloseButtonShowing(bool shouldShow) => shouldShowCloseButtonInitialy = shouldShow;

    private void StartMovie(int videoPlayerIndex)
    {
        if (videoPlayerIndex <= videoPlayers.Length - 1)
            videoPlayers[videoPlayerIndex].Play();
    }

    private void SetCloseButtonActivationState(bool show) => closeButton.SceneObject.SetActive(show);

    private void ProcessPanelChange()
    {
        ProcessActivatingCloseButton();
        ProcessMovieShowing();
    }

    private void ProcessActivatingCloseButton()
    {
        if (tutorialOBS.IsOnLastPanel())
            SetCloseButtonActivationState(true);
    }

    private void ProcessMovieShowing()
    {
        StopAllMovies();
        StartMovie(tutorialOBS.CurrentActiveIndicatorIndex);
    }
}
