using Ostravel.Advertisement;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs.AdMessages;
using Utils;

namespace Ostravel.UI.MenuTabs;

/// <summary>
/// The rewarded video an offer screen (perks, revive) asks for: its three outcome handlers heard while the screen is
/// enabled, one video at a time, and the ad message a failure owes the player kept until the menu takes it.
/// </summary>
public sealed class RewardedOfferRequest
{
    private readonly LazyValue<AdvertisementManager> advertisementManager;
    private readonly Action unavailable;
    private readonly Action rewarded;
    private readonly Action closedWithoutReward;
    private readonly PendingAdMessage pendingMessage = new();

    /// <summary>The handlers are the screen's own, kept once so that unsubscribing removes exactly what was added.</summary>
    public RewardedOfferRequest(LazyValue<AdvertisementManager> advertisementManager, Action unavailable, Action rewarded,
        Action closedWithoutReward)
    {
        this.advertisementManager = advertisementManager;
        this.unavailable = unavailable;
        this.rewarded = rewarded;
        this.closedWithoutReward = closedWithoutReward;
    }

    /// <summary>From the screen's enable hook.</summary>
    public void Subscribe()
    {
        var ads = advertisementManager.value;
        ads.onAdUnavailable += unavailable;
        ads.onIsRewarded += rewarded;
        ads.onAdClosedWithoutReward += closedWithoutReward;
    }

    /// <summary>From the screen's disable hook.</summary>
    public void Unsubscribe()
    {
        var ads = advertisementManager.value;
        ads.onAdUnavailable -= unavailable;
        ads.onIsRewarded -= rewarded;
        ads.onAdClosedWithoutReward -= closedWithoutReward;
    }

    /// <summary>
    /// Whether a press may ask for a video: not while one is on screen (a second would play over it, and its failure
    /// would open a message over the playing video), nor while a failure's message waits to open.
    /// </summary>
    public bool MayRequest(Runtime runtime) => runtime.RewardedVideos.Current == null && !pendingMessage.IsPending;

    public void Request() => advertisementManager.value.Show();

    /// <summary>Opens the message a failure owes now, or as soon as the menu takes it (<see cref="PendingAdMessage"/>).</summary>
    public void OpenMessage(MenuUI menu, UIRect messageTab) => pendingMessage.Open(menu, messageTab);

    /// <summary>From the screen's frame hook: a failure while the tab still fades in opens its message once it can.</summary>
    public void TryOpenMessage(MenuUI menu) => pendingMessage.TryOpen(menu);
}
