using Ostravel.Engine;

namespace Ostravel.Advertisement;

/// <summary>
/// Stands between the game and the rewarded-video service: keeps one video requested ahead of time, shows it
/// on request, and turns the service's callbacks into three events of its own — the video could not be shown,
/// the player earned the reward, the player closed the video without it. The service answers later, on its own
/// time: an answer that finds this manager gone with its scene (a restart, the reload after an update) is dropped.
/// </summary>
public sealed class AdvertisementManager : Component
{
    // Config
    public string adServiceAppID = "";
    public string rewardedAdPlacementID = "";

    private string responseID = "";
    private bool isRewarded;

    public event Action? onAdUnavailable;

    public event Action? onIsRewarded;

    public event Action? onAdClosedWithoutReward;

    /// <summary>The identifier of the most recent response; the next showing uses it.</summary>
    public string ResponseID => responseID;

    /// <summary>Requests asked of the service so far (each show asks for the next video).</summary>
    public int RequestsMade { get; private set; }

    protected override void OnFirstFrame()
    {
        Runtime.RewardedVideos.Initialize(adServiceAppID,
            networkName =>
            {
                if (!IsDestroyed)
                    Log.Line(networkName + " Initialized Successfully.");
            },
            error =>
            {
                if (!IsDestroyed)
                    Log.Line(error);
            });
        // Asked at once, without waiting for the initialisation to answer.
        Request();
    }

    public void Request()
    {
        RequestsMade++;
        Runtime.RewardedVideos.Request(rewardedAdPlacementID,
            response =>
            {
                if (IsDestroyed)
                    return;
                Log.Line("on response " + response.ResponseId);
                responseID = response.ResponseId;
            },
            error =>
            {
                if (!IsDestroyed)
                    Log.Line("Error " + error.Message);
            });
    }

    public void Show()
    {
        Runtime.RewardedVideos.Show(responseID,
            response =>
            {
                if (!IsDestroyed)
                    Log.Line("onOpenAd " + response.PlacementId);
            },
            () =>
            {
                if (IsDestroyed)
                    return;
                isRewarded = true;
                onIsRewarded?.Invoke();
            },
            () =>
            {
                if (IsDestroyed)
                    return;
                if (!isRewarded)
                    onAdClosedWithoutReward?.Invoke();
                isRewarded = false;
            },
            _ =>
            {
                if (!IsDestroyed)
                    onAdUnavailable?.Invoke();
            });
        // The next video is asked for right away, whatever becomes of this one.
        Request();
    }
}
