using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.UI.Guides;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Content;

/// <summary>
/// The keyboard and the gamepad, in one place: the window only reports keys and buttons, and this turns the actions
/// they are bound to (<see cref="ControlBindings"/>) into the game's doings.
/// <list type="bullet">
/// <item>Back (Escape) closes a rewarded video, presses the way back of the tab in front (the pause tab's
/// resume, a confirmation's "no", the credits' back, ...), and with no tab up opens the pause tab.</item>
/// <item>Confirm (Space, Enter) presses the screen's primary control: the front tab's main button, else the guide up.</item>
/// <item>Pause (P, the pad's Start) opens the pause tab in play, and on it resumes.</item>
/// <item>Mute does what the pause tab's mute button does; full screen asks for full screen or a window.</item>
/// <item>The pin actions hold their pins up.</item>
/// <item>A pad pulled out during play pauses the match, as a player who lost the controller would want.</item>
/// </list>
/// An aim held by keys or a stick takes Confirm and Back first (<see cref="ControlsAim"/>).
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
    public ControlBindings bindings = null!;
    public ControlsAim? aim;
    public ScreenLanguage? language;

    private readonly List<GuideUI> guides = new();
    private PinHoldInput? leftPin;
    private PinHoldInput? rightPin;
    private SceneCoverGuard? cover;
    private ControlsPage? controlsPage;
    // Space or Enter came while the last tab on screen faded out: pressed once it has gone.
    private bool isPrimaryHeldOver;
    private Component? loggedFocus;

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
        var pages = Runtime.FindAll<ControlsPage>(includeInactive: true);
        controlsPage = pages.Count > 0 ? pages[0] : null;
    }

    protected override void OnFrame()
    {
        // The Controls page is waiting for the key a box is to take, or took it this frame: that key is its alone.
        if (controlsPage is { IsTakingKeys: true })
            return;
        // Only a key going down or up moves a pin's control, so whatever else holds it (a test, a touch) keeps it.
        Follow(leftPin, GameAction.LeftPin);
        Follow(rightPin, GameAction.RightPin);
        if (bindings.WasPressed(GameAction.FullScreen))
            Runtime.Screen.ToggleFullScreen();
        if (bindings.WasPressed(GameAction.Mute))
        {
            // Click and all, as the mute button does.
            menuUI.PlayUIClickSFX();
            pauseMenu.MuteOrUnmuteSound();
        }
        var pad = Runtime.Pad;
        if (pad.WasConnected)
            Log.Line("A gamepad is connected");
        if (pad.WasLost)
        {
            Log.Line("The gamepad is gone");
            PauseInPlay();
        }
        var ui = Runtime.UI;
        if (language != null)
            ui.FocusRightToLeft = language.Texts.RightToLeft;
        MoveFocus(ui);
        LogFocus(ui.Focused);
        var tookByAim = aim != null && aim.TookKeysThisFrame;
        if (bindings.WasPressed(GameAction.Back) && !tookByAim)
            Back();
        else if (bindings.WasPressed(GameAction.Confirm) && !tookByAim && ui.Focused != null && !IsScreenCovered())
            ui.PressFocused();
        else if (bindings.WasPressed(GameAction.Confirm) && !tookByAim)
            PressPrimary();
        else if (bindings.WasPressed(GameAction.Pause))
            PressPause();
        else if (isPrimaryHeldOver)
            PressHeldOverPrimary();
    }

    // Over a tab the arrows (or the d-pad) walk its controls, starting from its primary one; Tab walks every control
    // on screen, the bar's too, in play as well. In play the arrows are the platform's and the aim's.
    private void MoveFocus(UIEventSystem ui)
    {
        if (Runtime.Keys.WasPressed(Key.Tab))
        {
            var back = Runtime.Keys.IsHeld(Key.LeftShift) || Runtime.Keys.IsHeld(Key.RightShift);
            ui.MoveFocus(back ? FocusMove.Previous : FocusMove.Next, StartOfFocus());
            return;
        }
        if (menuUI.FrontTab == null || menuUI.IsChanging || IsScreenCovered())
            return;
        if (bindings.WasPressed(GameAction.Up))
            ui.MoveFocus(FocusMove.Up, StartOfFocus());
        else if (bindings.WasPressed(GameAction.Down))
            ui.MoveFocus(FocusMove.Down, StartOfFocus());
        else if (bindings.WasPressed(GameAction.Left))
            ui.MoveFocus(FocusMove.Left, StartOfFocus());
        else if (bindings.WasPressed(GameAction.Right))
            ui.MoveFocus(FocusMove.Right, StartOfFocus());
    }

    // One line each time the ring goes to another control, naming it and its caption, so that a player outside the
    // process (a window test driving the keys) knows where the ring is.
    private void LogFocus(Component? focused)
    {
        if (focused == loggedFocus)
            return;
        loggedFocus = focused;
        if (focused == null)
            return;
        Log.Line($"Focus ring on {focused.SceneObject.Name}: \"{CaptionOf(focused.SceneObject)}\"");
    }

    // A control's caption is the first text among its children; an icon button has none.
    private static string CaptionOf(SceneObject control)
    {
        var transform = control.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            if (transform.GetChild(i).SceneObject.GetComponent<TextLabel>() is { } label)
                return label.Text;
        }
        return "";
    }

    // The front tab's primary control, where the ring first comes up.
    private Component? StartOfFocus()
    {
        var front = menuUI.FrontTab;
        if (front == null || ShortcutsOf(front) is not { } shortcuts)
            return null;
        for (var i = 0; i < shortcuts.primary.Length; i++)
        {
            if (shortcuts.primary[i].SceneObject.ActiveInHierarchy)
                return shortcuts.primary[i];
        }
        return null;
    }

    /// <summary>What the pause action does now: opens the pause tab in play, resumes from it.</summary>
    public void PressPause()
    {
        if (Runtime.RewardedVideos.Current != null || IsScreenCovered() || menuUI.IsChanging)
            return;
        if (menuUI.FrontTab == menuUI.pauseTab)
            ShortcutsOf(menuUI.pauseTab)?.PressBack();
        else
            PauseInPlay();
    }

    // With no tab up and the match under way, the pause tab opens; otherwise the game already stands still for the player.
    private void PauseInPlay()
    {
        if (IsScreenCovered() || menuUI.IsChanging || menuUI.FrontTab != null || menuUI.IsAnyTabActiveBut(null) || gameStatus.IsGameOver)
            return;
        if (Runtime.RewardedVideos.Current != null)
            return;
        GameplayScreens.Pause(menuUI, pauseSystem);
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

    private void Follow(PinHoldInput? pin, GameAction action)
    {
        if (pin != null && bindings.Changed(action))
            pin.isHeld = bindings.IsHeld(action);
    }
}
