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
    private readonly PendingAdMessage pendingMessage = new();

    protected override void OnCreate() =>
        advertisementManager = new LazyValue<AdvertisementManager>(GetAdvertisementManagerLazyValue);

    protected override void OnEnable()
    {
        var ads = advertisementManager.value;
        ads.onAdUnavailable += ProcessAdUnavailable;
        ads.onIsRewarded += ProcessAdsShowingSuccess;
        ads.onAdClosedWithoutReward += ProcessAdClosedWithoutReward;
    }

    protected override void OnDisable()
    {
        var ads = advertisementManager.value;
        ads.onAdUnavailable -= ProcessAdUnavailable;
        ads.onIsRewarded -= ProcessAdsShowingSuccess;
        ads.onAdClosedWithoutReward -= ProcessAdClosedWithoutReward;
    }

    protected override void OnFirstFrame()
    {
        advertisementManager.ForceInit();
        ResetButtons();
    }

    // A failure while the tab still fades in (a press at once, a video that failed at once) opens its message now.
    protected override void OnFrame() => pendingMessage.TryOpen(menuUI);

    public void ProcessShowingAds()
    {
        // A second press while the first video is on screen would ask for a second video over it, and its
        // failure would open a message over the playing video; so would a press while its message waits to open.
        if (Runtime.RewardedVideos.Current != null || pendingMessage.IsPending)
            return;
        advertisementManager.value.Show();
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

    private void ProcessAdUnavailable() => pendingMessage.Open(menuUI, adLoadFailureTab);

    private void ProcessAdsShowingSuccess()
    {
        startGameText.Text = startText;
        watchAdsButton.SceneObject.SetActive(false);
        successButton.SceneObject.SetActive(true);
        for (var i = 0; i < onAdsShowingSucces.Count; i++)
            onAdsShowingSucces[i]();
    }

    private void ProcessAdClosedWithoutReward() => pendingMessage.Open(menuUI, adWatchIncompleteTab);

    private AdvertisementManager GetAdvertisementManagerLazyValue() => FindFirst<AdvertisementManager>()!;
}
