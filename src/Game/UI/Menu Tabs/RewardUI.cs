using Ostravel.Engine;

namespace Ostravel.UI.MenuTabs;

/// <summary>A reward button that grants its reward at once, without a video, and then shows its success button.</summary>
public sealed class RewardUI : Component
{
    public List<Action> OnAdsShowingSucces = new();

    // References
    public UIRect buyButton = null!;
    public UIRect successButton = null!;

    protected override void OnFirstFrame() => ResetButtons();

    public void ProcessShowingAds() => ProcessAdsShowingSuccess();

    private void ResetButtons()
    {
        buyButton.SceneObject.SetActive(true);
        successButton.SceneObject.SetActive(false);
    }

    private void ProcessAdsShowingSuccess()
    {
        buyButton.SceneObject.SetActive(false);
        successButton.SceneObject.SetActive(true);
        for (var i = 0; i < OnAdsShowingSucces.Count; i++)
            OnAdsShowingSucces[i]();
    }
}
