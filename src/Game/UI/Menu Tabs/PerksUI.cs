using Ostravel.Advertisement;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs.AdMessages;
using Utils;

namespace Ostravel.UI.MenuTabs;

/// <summary>
/// The perks tab: a rewarded video for the perks. When the reward is granted the watch button gives way to the
/// success button, the start button's label turns from the skip text to the start text and the scene's perk
/// callbacks run; a failed or unfinished video opens its ad message, as soon as the menu takes it. It hears ad
/// outcomes only while its tab is active.
/// </summary>
public sealed class PerksUI : Component, IAdCallerUI
{
    public string skipText = "Skip";
    public string startText = "Start Game";
    public List<Action> onAdsShowingSucces = new();

    // References
    public MenuUI menuUI = null!;
    public UIRect adLoadFailureTab = null!;
    public UIRect adWatchIncompleteTab = null!;
    public UIRect watchAdsButton = null!;
    public UIRect successButton = null!;
    public TextLabel startGameText = null!;

    private LazyValue<AdvertisementManager> advertisementManager = null!;
    private RewardedOfferRequest request = null!;

    protected override void OnCreate()
    {
        advertisementManager = new LazyValue<AdvertisementManager>(GetAdvertisementManagerLazyValue);
        request = new RewardedOfferRequest(advertisementManager, ProcessAdUnavailable, ProcessAdsShowingSuccess, ProcessAdClosedWithoutReward);
    }

    protected override void OnEnable() => request.Subscribe();

    protected override void OnDisable() => request.Unsubscribe();

    protected override void OnFirstFrame()
    {
        advertisementManager.ForceInit();
        ResetButtons();
    }

    // A failure while the tab still fades in (a press at once, a video that failed at once) opens its message now.
    protected override void OnFrame() => request.TryOpenMessage(menuUI);

    public void ProcessShowingAds()
    {
        if (request.MayRequest(Runtime))
            request.Request();
    }

    // Nothing registers this screen with the message tabs: a closed message leaves it as it is.
    public void ProcessAdFailureMessageClosed() { }

    public void ProcessAdWatchIncompleteMessageClosed() { }

    private void ResetButtons()
    {
        startGameText.Text = skipText;
        watchAdsButton.SceneObject.SetActive(true);
        successButton.SceneObject.SetActive(false);
    }

    private void ProcessAdUnavailable() => request.OpenMessage(menuUI, adLoadFailureTab);

    private void ProcessAdsShowingSuccess()
    {
        startGameText.Text = startText;
        watchAdsButton.SceneObject.SetActive(false);
        successButton.SceneObject.SetActive(true);
        for (var i = 0; i < onAdsShowingSucces.Count; i++)
            onAdsShowingSucces[i]();
    }

    private void ProcessAdClosedWithoutReward() => request.OpenMessage(menuUI, adWatchIncompleteTab);

    private AdvertisementManager GetAdvertisementManagerLazyValue() => FindFirst<AdvertisementManager>()!;
}
