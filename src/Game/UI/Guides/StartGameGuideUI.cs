using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.UI.MenuTabs;
using Utils;

namespace Ostravel.UI.Guides;

/// <summary>
/// "Tap to start": shown from the start of the scene until tapped. A fresh match's tap opens the perks offer;
/// once the perks have been dealt with (a restored match), the tap starts the match at once.
/// </summary>
public sealed class StartGameGuideUI : GuideUI
{
    private LazyValue<GameStatus> gameStatus = null!;
    private LazyValue<GameLoopManager> gameLoopManager = null!;
    private LazyValue<PerksManager> perksManager = null!;
    private LazyValue<MenuUI> menuUI = null!;
    private bool shouldShowUI = true;

    protected override void OnCreate()
    {
        gameStatus = new LazyValue<GameStatus>(GetGameStatusLazyValue);
        gameLoopManager = new LazyValue<GameLoopManager>(GetGameLoopManagerLazyValue);
        perksManager = new LazyValue<PerksManager>(GetPerksManagerLazyValue);
        menuUI = new LazyValue<MenuUI>(GetMenuUILazyValue);
    }

    // Replaces the base's instant fade-out: the guide starts as the scene sets it.
    protected override void OnFirstFrame()
    {
        gameStatus.ForceInit();
        gameLoopManager.ForceInit();
        perksManager.ForceInit();
        menuUI.ForceInit();
    }

    public override bool ShouldUIBeShown() => shouldShowUI;

    public override void ProcessClicking()
    {
        shouldShowUI = false;
        if (perksManager.value.ArePerksUsed)
        {
            gameLoopManager.value.StartGame();
            return;
        }
        if (gameStatus.value.HasGameBeenOverOnce)
            return;
        menuUI.value.OpenTab(menuUI.value.PerksTab);
        perksManager.value.ArePerksUsed = true;
    }

    private GameStatus GetGameStatusLazyValue() => FindFirst<GameStatus>()!;

    private GameLoopManager GetGameLoopManagerLazyValue() => FindFirst<GameLoopManager>()!;

    private PerksManager GetPerksManagerLazyValue() => FindFirst<PerksManager>()!;

    private MenuUI GetMenuUILazyValue() => FindFirst<MenuUI>()!;
}
