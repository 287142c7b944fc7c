using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.UI.Guides;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Content;

/// <summary>
/// The keyboard, in one place: the window only reports keys, and this turns them into the game's actions.
/// <list type="bullet">
/// <item>Escape is "back": it closes a rewarded video, presses the way back of the tab in front (the pause tab's
/// resume, a confirmation's "no", the credits' back, ...), and with no tab up opens the pause tab.</item>
/// <item>Space and Enter press the screen's primary control: the front tab's main button, else the guide up.</item>
/// <item>M does what the pause tab's mute button does; F11 asks for full screen or a window.</item>
/// <item>Left or A holds the left pin up, Right or D the right one.</item>
/// </list>
/// Nothing answers while the scene changer's overlay covers the screen, as nothing under it takes taps then,
/// nor while the menu is between screens: a tab on its way in or out takes no taps either, and covers what is under it.
/// Space or Enter as the last tab fades out is kept for what that tab leaves, and pressed once it has gone.
/// </summary>
public sealed class GameKeyMap : Component
{
    public MenuUI menuUI = null!;
    public PauseSystem pauseSystem = null!;
    public GameStatus gameStatus = null!;
    public PauseMenuUI pauseMenu = null!;

    private readonly List<GuideUI> guides = new();
    private PinHoldInput? leftPin;
    private PinHoldInput? rightPin;
    private SceneCoverGuard? cover;
    // Space or Enter came while the last tab on screen faded out: pressed once it has gone.
    private bool isPrimaryHeldOver;

    protected override void OnFirstFrame()
    {
        foreach (var pin in Runtime.FindAll<PinHoldInput>())
        {
            if (pin.bindingName == GameplayScene.LeftPinBinding)
                leftPin = pin;
            else if (pin.bindingName == GameplayScene.RightPinBinding)
                rightPin = pin;
        }
        Runtime.FindAll(guides, includeInactive: true);
        cover = FindFirst<SceneCoverGuard>();
    }

    protected override void OnFrame()
    {
        var keys = Runtime.Keys;
        // Only a key going down or up moves a pin's control, so whatever else holds it (a test, a touch) keeps it.
        Follow(leftPin, keys, Key.Left, Key.A);
        Follow(rightPin, keys, Key.Right, Key.D);
        if (keys.WasPressed(Key.F11))
            Runtime.Screen.ToggleFullScreen();
        if (keys.WasPressed(Key.M))
        {
            // Click and all, as the mute button does.
            menuUI.PlayUIClickSFX();
            pauseMenu.MuteOrUnmuteSound();
        }
        if (keys.WasPressed(Key.Escape))
            Back();
        else if (keys.WasPressed(Key.Space) || keys.WasPressed(Key.Enter))
            PressPrimary();
        else if (isPrimaryHeldOver)
            PressHeldOverPrimary();
    }

    /// <summary>What Escape does now.</summary>
    public void Back()
    {
        var videos = Runtime.RewardedVideos;
        if (videos.Current != null)
        {
            videos.Close();
            return;
        }
        if (IsScreenCovered() || menuUI.IsChanging)
            return;
        var front = menuUI.FrontTab;
        if (front != null)
        {
            ShortcutsOf(front)?.PressBack();
            return;
        }
        if (menuUI.IsAnyTabActiveBut(null) || gameStatus.IsGameOver)
            return;
        GameplayScreens.Pause(menuUI, pauseSystem);
    }

    /// <summary>What Space and Enter do now.</summary>
    public void PressPrimary()
    {
        if (Runtime.RewardedVideos.Current != null || IsScreenCovered())
            return;
        if (menuUI.IsChanging)
        {
            // The player sees the way on behind the tab that is going (the match resuming, the start guide), and
            // a tap there would land on that tab: the key waits until it has gone. Between two tabs it is lost.
            isPrimaryHeldOver = menuUI.IsFadingOut && menuUI.FrontTab == null;
            return;
        }
        isPrimaryHeldOver = false;
        var front = menuUI.FrontTab;
        if (front != null)
        {
            ShortcutsOf(front)?.PressPrimary();
            return;
        }
        for (var i = 0; i < guides.Count; i++)
        {
            var guide = guides[i];
            if (guide.TakesTaps)
            {
                guide.OnPointerClick(default);
                return;
            }
        }
    }

    private void PressHeldOverPrimary()
    {
        if (menuUI.IsChanging && menuUI.FrontTab == null)
            return;
        isPrimaryHeldOver = false;
        // A tab that came up meanwhile is not what the key was meant for.
        if (menuUI.FrontTab == null)
            PressPrimary();
    }

    // The scene is reloading behind its overlay. (A tab on its way out is the menu changing: the menu would refuse
    // to close the tab under it until that is done, so a key pressed then would resume the match behind a tab still shown.)
    private bool IsScreenCovered() => cover != null && cover.IsCovered;

    private static TabShortcuts? ShortcutsOf(UIRect tab) => tab.SceneObject.GetComponent<TabShortcuts>();

    private static void Follow(PinHoldInput? pin, KeyInput keys, Key key, Key other)
    {
        if (pin != null && (keys.WasPressed(key) || keys.WasReleased(key) || keys.WasPressed(other) || keys.WasReleased(other)))
            pin.isHeld = keys.IsHeld(key) || keys.IsHeld(other);
    }
}
