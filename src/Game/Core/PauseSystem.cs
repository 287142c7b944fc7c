using Ostravel.Engine;

namespace Ostravel.Core;

/// <summary>
/// Stops and restarts the game through the global time scale, and pauses when the application goes to the
/// background. Only a started match can be resumed, which keeps the scene frozen behind the start screens.
/// </summary>
public sealed class PauseSystem : Component
{
    private const int MaxTouchesFromPause = 10;

    // References
    public GameStatus gameStatus = null!;

    private bool isGamePaused;
    private bool isPausingUIShown;
    // The game stands paused only because the application left while it ran.
    private bool isPausedByApplication;
    private bool hasFocus = true;
    // Fingers that went down while the game stood still, by id, until they lift.
    private readonly int[] touchesFromPause = new int[MaxTouchesFromPause];
    private int touchesFromPauseCount;

    public bool IsGamePaused => isGamePaused;

    /// <summary>
    /// True when the touch went down while the game was paused and has been held since. Such a finger pressed
    /// whatever tab was up (perhaps one already fading out), so once play resumes it is nobody's drag: the platform
    /// leaves it alone and a resting ball takes it only as it stands then. A touch beginning this frame is a new
    /// finger, whatever an older one with its id did.
    /// </summary>
    public bool IsTouchFromPause(Touch touch) => touch.Phase != TouchPhase.Began && IsHeldFromPause(touch.Id);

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

    protected override void OnFrame() => FollowTouchesFromPause();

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

    private void FollowTouchesFromPause()
    {
        var touches = Input.ActiveTouches;
        // Lifted fingers are forgotten, and so is an id a new press has taken over since.
        var kept = 0;
        for (var i = 0; i < touchesFromPauseCount; i++)
        {
            var id = touchesFromPause[i];
            var index = IndexOf(touches, id);
            if (index >= 0 && (isGamePaused || touches[index].Phase != TouchPhase.Began))
                touchesFromPause[kept++] = id;
        }
        touchesFromPauseCount = kept;
        if (!isGamePaused)
            return;
        for (var i = 0; i < touches.Length && touchesFromPauseCount < touchesFromPause.Length; i++)
        {
            if (touches[i].Phase == TouchPhase.Began && !IsHeldFromPause(touches[i].Id))
                touchesFromPause[touchesFromPauseCount++] = touches[i].Id;
        }
    }

    private bool IsHeldFromPause(int id)
    {
        for (var i = 0; i < touchesFromPauseCount; i++)
        {
            if (touchesFromPause[i] == id)
                return true;
        }
        return false;
    }

    private static int IndexOf(ReadOnlySpan<Touch> touches, int id)
    {
        for (var i = 0; i < touches.Length; i++)
        {
            if (touches[i].Id == id)
                return i;
        }
        return -1;
    }
}
