using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Content;

/// <summary>
/// Escape on the desktop does what the pause and resume buttons do: during a running match it pauses and
/// opens the pause tab; while the pause tab shows it closes it and resumes. Any other tab that is open, shown
/// or still closing (a confirmation, the credits or the tutorial over the pause tab, an offer on its way out) is
/// left to its own buttons, as it covers the pause button too: the match must not run or pause behind it.
/// </summary>
public sealed class PauseKeyInput : Component
{
    public MenuUI menuUI = null!;
    public PauseSystem pauseSystem = null!;
    public GameStatus gameStatus = null!;

    protected override void OnFrame()
    {
        if (!Keys.WasPressed(Key.Escape) || IsAnotherTabOpen())
            return;
        if (menuUI.pauseTab.SceneObject.ActiveSelf)
        {
            GameplayScreens.Resume(menuUI, pauseSystem);
            return;
        }
        // Only a running match pauses: the start screens and the end of a match have their own tabs.
        if (gameStatus.IsGameStarted && !gameStatus.IsGameOver && !pauseSystem.IsGamePaused)
            GameplayScreens.Pause(menuUI, pauseSystem);
    }

    private bool IsAnotherTabOpen()
    {
        var tabs = menuUI.SceneObject.Transform;
        for (var i = 0; i < tabs.ChildCount; i++)
        {
            var tab = tabs.GetChild(i).SceneObject;
            if (tab != menuUI.pauseTab.SceneObject && tab.ActiveSelf)
                return true;
        }
        return false;
    }
}
