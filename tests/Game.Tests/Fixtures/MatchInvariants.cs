using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Movement;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Game.Tests.Fixtures;

/// <summary>
/// What must hold between any two frames of the real scene, however it was played: the match's counters agree
/// with the balls under the balls container, the time scale is 0 or 1, and the menu's tabs fade and overlap only
/// as the screens allow. Each check returns null when it holds, else what is wrong, so a long run can say at
/// which frame and after which input it went wrong.
/// </summary>
public sealed class MatchInvariants
{
    // Tabs that open over the pause tab, and the messages that open over the video offers: the only pairs the
    // menu may show in full at once.
    private static readonly (string Under, string Over)[] AllowedPairs =
    [
        ("Pause Tab", "Settings Tab"),
        ("Settings Tab", "Credits Tab"),
        ("Settings Tab", "Tutorial Tab"),
        ("Pause Tab", "Exit Confirmation Tab"),
        ("Pause Tab", "Restart Confirmation Tab"),
        ("Pause Tab", "Credits Tab"),
        ("Pause Tab", "Tutorial Tab"),
        ("Perks Tab", "Ad Load Failure Tab"),
        ("Perks Tab", "Ad Watch Incomplete Tab"),
        ("Revive Tab", "Ad Load Failure Tab"),
        ("Revive Tab", "Ad Watch Incomplete Tab"),
    ];

    private readonly Dictionary<UIRect, float> lastOpacity = new();
    private MenuUI? menu;
    private GameStatus? reserveOf;
    private int lastReserve;

    /// <summary>The balls in play and resting agree with the container, the stuck list holds live balls, the reserve is never negative.</summary>
    public static string? Counters(HeadlessHost host)
    {
        var status = host.TryFind<GameStatus>();
        if (status == null)
            return null;
        var balls = status.BallsParent.Transform;
        var live = 0;
        var resting = 0;
        for (var i = 0; i < balls.ChildCount; i++)
        {
            var ball = balls.GetChild(i).SceneObject;
            if (ball.IsDestroyed)
                continue;
            live++;
            if (!ball.GetComponent<BallMover>()!.IsBallLaunched)
                resting++;
        }
        if (status.AmountOfBallsInScene != live)
            return $"{status.AmountOfBallsInScene} balls counted in play, {live} under the balls container";
        if (status.AmountOfUnlaunchedBalls != resting)
            return $"{status.AmountOfUnlaunchedBalls} balls counted resting, {resting} resting under the balls container";
        foreach (var stuck in status.StuckBalls)
        {
            if (stuck.IsDestroyed || stuck.Transform.Parent != balls)
                return $"the stuck list holds '{stuck.Name}', which is no longer a ball in play";
        }
        if (status.CurrentAmountOfReserveBalls < 0)
            return $"{status.CurrentAmountOfReserveBalls} reserve balls";
        return null;
    }

    /// <summary>
    /// One reserve ball at a time: a reserve ball comes into play only while none is, so the reserve never drops by
    /// more than one in a frame. Call once after every frame.
    /// </summary>
    public string? Reserve(HeadlessHost host)
    {
        var status = host.TryFind<GameStatus>();
        if (status == null)
            return null;
        var reserve = status.CurrentAmountOfReserveBalls;
        var before = lastReserve;
        var same = status == reserveOf;
        reserveOf = status;
        lastReserve = reserve;
        return same && before - reserve > 1 ? $"the reserve dropped from {before} to {reserve} in one frame" : null;
    }

    /// <summary>A saved match was just restored: its reserve replaces the fresh one at once, as it should.</summary>
    public void Restored() => reserveOf = null;

    public static string? TimeScale(HeadlessHost host) =>
        host.Time.TimeScale is 0f or 1f ? null : $"time scale {host.Time.TimeScale}";

    /// <summary>
    /// At most one tab fades in at a time, a tab is shown in full only while the game is paused, and two tabs are
    /// shown in full together only when one opens over the other (see <see cref="AllowedPairs"/>). Call once after every frame: fading in is read from the last call.
    /// </summary>
    public string? Tabs(HeadlessHost host)
    {
        var current = host.TryFind<MenuUI>();
        if (current != menu)
        {
            // A restart built a new menu.
            menu = current;
            lastOpacity.Clear();
        }
        if (menu == null)
            return null;
        string? fadingIn = null;
        string? shown = null;
        string? problem = null;
        foreach (var tab in TabsOf(menu))
        {
            var opacity = tab.SceneObject.ActiveSelf ? tab.SceneObject.GetComponent<PanelGroup>()!.Opacity : 0f;
            lastOpacity.TryGetValue(tab, out var before);
            lastOpacity[tab] = opacity;
            var name = tab.SceneObject.Name;
            if (opacity > before)
            {
                if (fadingIn != null)
                    problem ??= $"{fadingIn} and {name} fade in together";
                fadingIn = name;
            }
            if (opacity >= 1f)
            {
                // Every tab opens over a paused game; one that has begun to close is no longer in full.
                if (host.Time.TimeScale != 0f)
                    problem ??= $"{name} is shown in full while the match runs";
                if (shown != null && !Allowed(shown, name))
                    problem ??= $"{shown} and {name} are shown together";
                shown ??= name;
            }
        }
        return problem;
    }

    /// <summary>The names of the tabs that are open (active), for messages.</summary>
    public static string OpenTabs(HeadlessHost host)
    {
        var menu = host.TryFind<MenuUI>();
        if (menu == null)
            return "no menu";
        var open = new List<string>();
        foreach (var tab in TabsOf(menu))
        {
            if (tab.SceneObject.ActiveSelf)
                open.Add($"{tab.SceneObject.Name} at {tab.SceneObject.GetComponent<PanelGroup>()!.Opacity:0.00}");
        }
        return open.Count == 0 ? "no tab open" : string.Join(", ", open);
    }

    /// <summary>True while any of the menu's tabs is active, fading or shown.</summary>
    public static bool AnyTabOpen(MenuUI menu)
    {
        foreach (var tab in TabsOf(menu))
        {
            if (tab.SceneObject.ActiveSelf)
                return true;
        }
        return false;
    }

    public static UIRect[] TabsOf(MenuUI menu) =>
    [
        menu.perksTab, menu.reviveTab, menu.pauseTab, Ostravel.Content.Screens.SettingsScreen.TabOf(menu), menu.gameOverTab, menu.exitConfirmationTab, menu.restartConfirmationTab,
        menu.creditsTab, menu.tutorialTab, menu.tutorialShowTab, menu.adLoadFailure, menu.adWatchIncomplete,
    ];

    private static bool Allowed(string a, string b)
    {
        foreach (var (under, over) in AllowedPairs)
        {
            if ((a == under && b == over) || (a == over && b == under))
                return true;
        }
        return false;
    }
}
