using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.UI.Guides;

namespace Ostravel.Content;

/// <summary>
/// While the scene changer's overlay swallows taps (a new match loading behind it, and the moment after), nothing
/// under it looks tappable: the screens' buttons show as off and the guides stay hidden, so the start guide never
/// blinks at a player whose taps go nowhere. Each screen's canvas gets a panel group for this.
/// </summary>
public sealed class SceneCoverGuard : Component
{
    private readonly List<PanelGroup> screens = new();
    private readonly List<SceneChanger> changers = new();
    private PanelGroup? guides;
    private bool covered;

    /// <summary>True while the overlay swallows taps: nothing under it answers, keys included.</summary>
    public bool IsCovered => covered;

    protected override void OnFirstFrame()
    {
        foreach (var canvas in Runtime.FindAll<UICanvas>())
        {
            var screen = canvas.SceneObject;
            if (screen.GetComponent<SceneChanger>() != null)
                continue;
            var group = screen.GetComponent<PanelGroup>() ?? screen.AddComponent<PanelGroup>();
            screens.Add(group);
            if (screen.GetComponentInChildren<GuideUI>() != null)
                guides = group;
        }
    }

    // Late, after the changer's fades have taken their step: the next frame's taps and this frame's picture agree.
    protected override void OnLateFrame()
    {
        var now = IsOverlayUp();
        if (now == covered)
            return;
        covered = now;
        for (var i = 0; i < screens.Count; i++)
            screens[i].Interactable = !covered;
        if (guides != null)
        {
            guides.Opacity = covered ? 0f : 1f;
            guides.BlocksInput = !covered;
        }
    }

    private bool IsOverlayUp()
    {
        changers.Clear();
        // Every late frame: any order will do, and a walk of the whole hierarchy over thousands of balls would not.
        Runtime.FindAllInAnyOrder(changers);
        for (var i = 0; i < changers.Count; i++)
        {
            if (changers[i].sceneOverlay.RaycastTarget)
                return true;
        }
        return false;
    }
}
