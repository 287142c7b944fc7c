using Ostravel.Engine;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Content.Screens;

/// <summary>
/// Keeps the guides out of sight while any menu tab is on screen: a guide blinking under a tab's veil would mix
/// with the tab's words, and the tab takes every tap anyway.
/// </summary>
public sealed class GuidesBehindTabs : Component
{
    public PanelGroup guides = null!;
    private MenuUI? menu;

    protected override void OnFirstFrame() => menu = FindFirst<MenuUI>();

    protected override void OnLateFrame() => guides.Opacity = menu != null && menu.IsAnyTabActiveBut(null) ? 0f : 1f;
}
