using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.Guides;
using Ostravel.UI.MenuTabs;
using Ostravel.UI.OnBoardingScreen;

namespace Ostravel.Game.Tests.Fixtures;

/// <summary>The real scene's screens as a player sees them: controls found by name and tapped at their centre.</summary>
public static class Screens
{
    public static Button Button(this GameplayMatch match, string name) =>
        match.Host.FindAll<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    /// <summary>The screen object of that name, a control or a label, shown or not.</summary>
    public static SceneObject Part(this GameplayMatch match, string name) =>
        match.Host.FindAll<UIRect>(includeInactive: true).Single(r => r.SceneObject.Name == name).SceneObject;

    /// <summary>Taps the control's centre; the tap is handled when this returns.</summary>
    public static void Tap(this GameplayMatch match, string name) =>
        match.Host.TapCanvas(UIRect.RectOf(match.Button(name).SceneObject).Center, frameTime: GameplayMatch.FrameTime);

    public static void TapGuide<T>(this GameplayMatch match) where T : GuideUI =>
        match.Host.TapCanvas(UIRect.RectOf(match.Guide<T>().SceneObject).Center, frameTime: GameplayMatch.FrameTime);

    public static MenuUI Menu(this GameplayMatch match) => match.Host.Find<MenuUI>();

    /// <summary>The text of the first label right under the object, or of the one with the given name.</summary>
    public static string LabelOf(SceneObject parent, string? name = null)
    {
        var transform = parent.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if ((name == null || child.Name == name) && child.GetComponent<TextLabel>() is { } label)
                return label.Text;
        }
        throw new InvalidOperationException($"{parent.Name} has no label {name}.");
    }

    /// <summary>A tab's title, as the player reads it.</summary>
    public static string TitleOf(UIRect tab) => LabelOf(tab.SceneObject, "Title");

    /// <summary>A button's caption, as the player reads it.</summary>
    public static string CaptionOf(this GameplayMatch match, string button) => LabelOf(match.Button(button).SceneObject);

    public static T Guide<T>(this GameplayMatch match) where T : GuideUI => match.Host.Find<T>();

    public static bool IsShown(UIRect tab) =>
        tab.SceneObject.ActiveSelf && tab.SceneObject.GetComponent<PanelGroup>()!.Opacity >= 1f;

    public static bool IsHidden(UIRect tab) => !tab.SceneObject.ActiveSelf;

    public static float OpacityOf(UIRect tab) => tab.SceneObject.GetComponent<PanelGroup>()!.Opacity;

    /// <summary>True while the guide takes taps and has faded in at least part way.</summary>
    public static bool IsUp(GuideUI guide) => guide.panelGroup.BlocksInput && guide.panelGroup.Opacity > 0f;

    /// <summary>
    /// The application goes to the background and comes back; true when the game runs again afterwards, that is
    /// when the pause control saw no menu tab open.
    /// </summary>
    public static bool ResumesAfterFocusReturn(this GameplayMatch match)
    {
        match.Host.SendToBackground();
        match.Host.BringToForeground();
        return match.Time.TimeScale == 1f;
    }

    /// <summary>Drags across the canvas in <paramref name="steps"/> moves; the drag has ended when this returns.</summary>
    public static void Drag(this GameplayMatch match, Vector2 from, Vector2 to, int steps = 4) =>
        match.Host.DragCanvas(from, to, steps, frameTime: GameplayMatch.FrameTime);

    /// <summary>
    /// Drags across the pager so that its row travels exactly <paramref name="travel"/> canvas units (negative to
    /// the left), then lifts. The first move goes just past the tap slop, where the drag begins; the pager counts
    /// movement from there, so that move shifts nothing.
    /// </summary>
    public static void SwipePager(this GameplayMatch match, OBSManager pager, float travel)
    {
        var host = match.Host;
        var start = UIRect.RectOf(pager.SceneObject).Center;
        var slop = UIEventSystem.DefaultTapSlop + 2f;
        var begun = start + new Vector2(travel < 0f ? -slop : slop, 0f);
        host.TouchBeginAtCanvas(0, start);
        host.Step(1, GameplayMatch.FrameTime);
        host.TouchMoveToCanvas(0, begun);
        host.Step(1, GameplayMatch.FrameTime);
        if (travel != 0f)
        {
            host.TouchMoveToCanvas(0, begun + new Vector2(travel, 0f));
            host.Step(1, GameplayMatch.FrameTime);
        }
        host.TouchEndAtCanvas(0, begun + new Vector2(travel, 0f));
        host.Step(1, GameplayMatch.FrameTime);
    }

    /// <summary>A named step: waits until the tab has faded in and takes taps (and keys).</summary>
    public static void WaitUntilTakesTaps(this GameplayMatch match, string step, UIRect tab, float maxSeconds = 1f) =>
        match.WaitUntil(step, () => match.Menu().StateOf(tab) == MenuTabState.Shown && !match.Menu().IsChanging, maxSeconds);

    /// <summary>Steps real frames until the menu's fades are over (a full fade is a quarter second).</summary>
    public static void SettleMenu(this GameplayMatch match) => match.Step(20);

    /// <summary>From the pause tab, opens the settings over it, as the player does, and lets it fade in.</summary>
    public static void OpenSettings(this GameplayMatch match)
    {
        match.Tap(Ostravel.Content.GameplayScreens.PauseSettingsButton);
        match.SettleMenu();
    }
}
