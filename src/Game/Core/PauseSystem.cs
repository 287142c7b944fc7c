using Ostravel.Engine;

namespace Ostravel.Core;

/// <summary>
/// Stops and restarts the game through the global time scale, and pauses when the application goes to the
/// background. Only a started match can be resumed, which keeps the scene frozen behind the start screens.
/// </summary>
public sealed class PauseSystem : Component
{
    // References
    public GameStatus gameStatus = null!;

    private bool isGamePaused;
    private bool isPausingUIShown;
    // The game stands paused only because the application left while it ran.
    private bool isPausedByApplication;
    private bool hasFocus = true;

    public bool IsGamePaused => isGamePaused;

    /// <summary>Kept up to date by the menu: true while any menu tab is open.</summary>
    public bool IsPausingUIShown
    {
        set
        {
            isPausingUIShown = value;
            // The application came back while the last tab was still fading out, so focus left the game paused;
            // with the menu gone the match goes on, as it would have had the application never left.
            if (!value && isPausedByApplication && hasFocus)
                ResumeGame();
        }
    }

    public void PauseGame()
    {
        Time.TimeScale = 0f;
        isGamePaused = true;
        isPausedByApplication = false;
    }

    public void ResumeGame()
    {
        if (!gameStatus.IsGameStarted)
            return;
        Time.TimeScale = 1f;
        isGamePaused = false;
        isPausedByApplication = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Coming back is handled by the focus hook, which knows whether a menu is still open.
        if (!paused)
            return;
        isPausedByApplication |= !isGamePaused;
        Time.TimeScale = 0f;
        isGamePaused = true;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        hasFocus = focused;
        // An open menu tab keeps the game paused; the player resumes from it.
        if (focused && !isPausingUIShown)
            ResumeGame();
    }
}
