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

    public bool IsGamePaused => isGamePaused;

    /// <summary>Kept up to date by the menu: true while any menu tab is open.</summary>
    public bool IsPausingUIShown
    {
        set => isPausingUIShown = value;
    }

    public void PauseGame()
    {
        Time.TimeScale = 0f;
        isGamePaused = true;
    }

    public void ResumeGame()
    {
        if (!gameStatus.IsGameStarted)
            return;
        Time.TimeScale = 1f;
        isGamePaused = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Coming back is handled by the focus hook, which knows whether a menu is still open.
        if (!paused)
            return;
        Time.TimeScale = 0f;
        isGamePaused = true;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // An open menu tab keeps the game paused; the player resumes from it.
        if (focused && !isPausingUIShown)
            ResumeGame();
    }
}
