using Ostravel.Advertisement;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs.AdMessages;
using Utils;

namespace Ostravel.UI.MenuTabs;

/// <summary>
/// The revive tab: one revive for a rewarded video, under a countdown on real time whose border empties as the
/// offer runs out. The countdown stands still from the press of the watch button until an ad message it caused is
/// closed, and for good once the reward is granted. When the time is up the button stops working and the
/// time-out callbacks run, on every frame until the tab is disabled, so they must bear repeated calls. A message
/// the menu cannot open yet (the tab still fading in when the video failed) opens as soon as it can, so the
/// countdown always goes on once the player has read it.
/// </summary>
public sealed class ReviveUI : Component, IAdCallerUI
{
    // Config
    public float runoutDuration = 5f;
    public List<Action> onAdsShowingSucces = new();
    public List<Action> onTimeRanOut = new();

    // References
    public MenuUI menuUI = null!;
    public UIRect adLoadFailureTab = null!;
    public UIRect adWatchIncompleteTab = null!;
    public UIRect watchAdsButton = null!;
    public UIRect successButton = null!;
    public Image designBorder = null!;

    private LazyValue<AdvertisementManager> advertisementManager = null!;
    private float runoutTimer;
    private bool canUseAds = true;
    private bool isInProcessOfLoadingAd;
    private RewardedOfferRequest request = null!;

    /// <summary>Real seconds counted down so far.</summary>
    public float RunoutTimer => runoutTimer;

    /// <summary>False once the time is up: the watch button does nothing.</summary>
    public bool CanUseAds => canUseAds;

    /// <summary>True from the press of the watch button until an ad message is closed; the countdown halts.</summary>
    public bool IsInProcessOfLoadingAd => isInProcessOfLoadingAd;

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
        adLoadFailureTab.SceneObject.GetComponent<AdMessageUI>()!.AddAsAdCaller(this);
        adWatchIncompleteTab.SceneObject.GetComponent<AdMessageUI>()!.AddAsAdCaller(this);
        ResetButtons();
    }

    protected override void OnFrame()
    {
        request.TryOpenMessage(menuUI);
        if (!isInProcessOfLoadingAd)
            ProcessTimeRunout();
    }

    public void ProcessShowingAds()
    {
        // A lapsed offer does nothing.
        if (!canUseAds || !request.MayRequest(Runtime))
            return;
        isInProcessOfLoadingAd = true;
        request.Request();
    }

    public void ProcessAdFailureMessageClosed() => isInProcessOfLoadingAd = false;

    public void ProcessAdWatchIncompleteMessageClosed() => isInProcessOfLoadingAd = false;

    private void ResetButtons()
    {
        watchAdsButton.SceneObject.SetActive(true);
        successButton.SceneObject.SetActive(false);
    }

    private void ProcessTimeRunout()
    {
        runoutTimer += Time.UnscaledDeltaTime;
        designBorder.FillAmount = (runoutDuration - runoutTimer) / runoutDuration;
        if (runoutTimer < runoutDuration)
            return;
        canUseAds = false;
        for (var i = 0; i < onTimeRanOut.Count; i++)
            onTimeRanOut[i]();
    }

    private void ProcessAdUnavailable() => request.OpenMessage(menuUI, adLoadFailureTab);

    private void ProcessAdsShowingSuccess()
    {
        watchAdsButton.SceneObject.SetActive(false);
        successButton.SceneObject.SetActive(true);
        for (var i = 0; i < onAdsShowingSucces.Count; i++)
            onAdsShowingSucces[i]();
    }

    private void ProcessAdClosedWithoutReward() => request.OpenMessage(menuUI, adWatchIncompleteTab);

    private AdvertisementManager GetAdvertisementManagerLazyValue() => FindFirst<AdvertisementManager>()!;
}
