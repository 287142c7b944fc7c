using Ostravel.Advertisement;
using Ostravel.Engine;

/// <summary>
/// A diagnostic panel for the debug menu: one label per outcome of the rewarded video, hidden at the start
/// and shown, for good, once that outcome has happened.
/// </summary>
public sealed class AdvertisementUITEST : Component
{
    public TextLabel adClosedText = null!;
    public TextLabel adRewardText = null!;
    public TextLabel adErrorText = null!;

    private AdvertisementManager advertisementManager = null!;

    protected override void OnCreate() => advertisementManager = FindFirst<AdvertisementManager>()!;

    protected override void OnEnable()
    {
        advertisementManager.onAdClosedWithoutReward += ProcessAdClose;
        advertisementManager.onIsRewarded += ProcessAdReward;
        advertisementManager.onAdUnavailable += ProcessAdError;
    }

    protected override void OnDisable()
    {
        advertisementManager.onAdClosedWithoutReward -= ProcessAdClose;
        advertisementManager.onIsRewarded -= ProcessAdReward;
        advertisementManager.onAdUnavailable -= ProcessAdError;
    }

    protected override void OnFirstFrame()
    {
        adClosedText.SceneObject.SetActive(false);
        adRewardText.SceneObject.SetActive(false);
        adErrorText.SceneObject.SetActive(false);
    }

    private void ProcessAdClose() => adClosedText.SceneObject.SetActive(true);

    private void ProcessAdReward() => adRewardText.SceneObject.SetActive(true);

    private void ProcessAdError() => adErrorText.SceneObject.SetActive(true);
}
