using Ostravel.Engine;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Content;

/// <summary>
/// Keeps a menu tab's controls still while the tab fades in or out: a tab takes taps once it has faded in. A
/// closing tab is still on screen for a quarter of a second, and a tap on its buttons then would open a tab or a
/// video over a match that already runs: the perks video just after the start, the restart confirmation just after
/// resuming, the revive video on the way to the game-over tab. An opening one is on its way in over the control
/// the player just tapped: a double tap on the start guide would start the perks video unasked. The backdrop still
/// takes touches, so nothing under the tab is tapped by mistake either. A tab whose fade stopped half way takes
/// taps again, so its own buttons can always close it.
/// </summary>
public sealed class ClosingTabGuard : Component
{
    private MenuUI? menu;
    private UIRect[] tabs = [];
    private PanelGroup[] groups = [];

    protected override void OnFirstFrame()
    {
        menu = FindFirst<MenuUI>();
        if (menu == null)
            return;
        var children = menu.SceneObject.Transform;
        tabs = new UIRect[children.ChildCount];
        groups = new PanelGroup[children.ChildCount];
        for (var i = 0; i < tabs.Length; i++)
        {
            tabs[i] = children.GetChild(i).SceneObject.GetComponent<UIRect>()!;
            groups[i] = tabs[i].SceneObject.GetComponent<PanelGroup>()!;
        }
    }

    // Late, after the menu's fades have taken their step for this frame: the next frame's taps see the result.
    protected override void OnLateFrame()
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            var takesTaps = menu!.StateOf(tabs[i]) is MenuTabState.Shown or MenuTabState.Stranded;
            if (groups[i].Interactable != takesTaps)
                groups[i].Interactable = takesTaps;
        }
    }
}
