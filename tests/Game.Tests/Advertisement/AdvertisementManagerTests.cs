/*
 * Drives the rewarded-video flow against the headless host's ad service. Setup fixes the service's
 * timing, an answer after 0.3 s and a video of 2 s, and the tests step past those times or stop
 * short of them to reach each state. Outcomes writes the manager's three events into one ordered
 * journal, so a single comparison shows what was raised, in which order, and that none of the
 * three came twice.
 */
using Ostravel.Advertisement;
using Ostravel.Engine;

namespace Ostravel.Game.Tests.Advertisement;

public class AdvertisementManagerTests
{
    private sealed class Outcomes
    {
        public List<string> Events { get; } = new();

        public void Watch(AdvertisementManager ads)
        {
            ads.onAdUnavailable += () => Events.Add("unavailable");
            ads.onIsRewarded += () => Events.Add("rewarded");
            ads.onAdClosedWithoutReward += () => Events.Add("closed without reward");
        }
    }

    private static (HeadlessHost Host, AdvertisementManager Ads, Outcomes Outcomes) Setup(float availability = 1f)
    {
        var host = new HeadlessHost();
        var videos = host.Runtime.RewardedVideos;
        videos.SetAvailability(availability);
        videos.RequestDelay = 0.3f;
        videos.VideoLength = 2f;
        var ads = host.ActiveScene.CreateObject("Advertisement").AddComponent<AdvertisementManager>();
        ads.adServiceAppID = "ostravel-bricks-desktop";
        ads.rewardedAdPlacementID = "rewarded";
        var outcomes = new Outcomes();
        outcomes.Watch(ads);
        // The first request goes out only after this point, so the service's settings, the two
        // identifiers and the journal must all be in place before the step.
        host.Step();
        return (host, ads, outcomes);
    }

    [Fact]
    public void Start_up_initialises_and_asks_for_a_video_at_once()
    {
        var (host, ads, _) = Setup();
        // 0.4 s outlasts the request delay of 0.3 s, so the answer has arrived.
        host.StepSeconds(0.4f);
        Assert.True(host.Log.Contains(RewardedVideos.NetworkName + " Initialized Successfully."));
        Assert.True(host.Log.Contains("on response " + ads.ResponseID));
        Assert.StartsWith("rewarded#", ads.ResponseID);
        Assert.Equal(1, ads.RequestsMade);
    }

    [Fact]
    public void A_video_watched_to_the_end_rewards_once_and_its_close_adds_nothing()
    {
        var (host, ads, outcomes) = Setup();
        host.StepSeconds(0.4f);
        ads.Show();
        host.Step();
        Assert.True(host.Log.Contains("onOpenAd rewarded"));
        host.WatchVideoToEnd();
        Assert.Equal(["rewarded"], outcomes.Events);
        // One request from start-up and one from the show.
        Assert.Equal(2, ads.RequestsMade);

        // The flag was cleared at the close: a second video closed early is reported as such.
        host.StepSeconds(0.4f);
        ads.Show();
        // Half a second into a video of two, so the close comes before the reward is earned.
        host.StepSeconds(0.5f);
        host.CloseVideoEarly();
        Assert.Equal(["rewarded", "closed without reward"], outcomes.Events);
    }

    [Fact]
    public void A_failed_show_reports_the_video_unavailable_and_still_asks_for_the_next()
    {
        var (host, ads, outcomes) = Setup(availability: 0f);
        host.StepSeconds(0.4f);
        Assert.True(host.Log.Contains("Error No fill"));
        Assert.Equal("", ads.ResponseID);

        ads.Show(); // nothing was filled: the empty identifier goes to the service and fails
        host.Step();
        Assert.Equal(["unavailable"], outcomes.Events);
        // The count rises although no video opened: asking for the next one does not depend on a
        // successful show.
        Assert.Equal(2, ads.RequestsMade);
    }

    [Fact]
    public void A_newer_response_replaces_the_identifier_while_a_video_is_on_screen()
    {
        var (host, ads, _) = Setup();
        host.StepSeconds(0.4f);
        var first = ads.ResponseID;
        ads.Show();
        // The show already sends the next request. Its answer comes after 0.3 s while the 2 s
        // video still plays, so from then on ResponseID no longer names the video on screen.
        host.StepSeconds(0.5f);
        Assert.NotEqual(first, ads.ResponseID);
        Assert.NotNull(host.Runtime.RewardedVideos.Current);
    }

    [Fact]
    public void The_test_panel_shows_each_outcome_once_it_happened_and_keeps_it_shown()
    {
        var (host, ads, _) = Setup();
        var panelObject = host.ActiveScene.CreateObject("Ad Test Panel");
        var panel = panelObject.AddComponent<AdvertisementUITEST>();
        panel.adClosedText = panelObject.CreateChild("Closed").AddComponent<TextLabel>();
        panel.adRewardText = panelObject.CreateChild("Reward").AddComponent<TextLabel>();
        panel.adErrorText = panelObject.CreateChild("Error").AddComponent<TextLabel>();
        // Gives the panel its start; the labels must be hidden after it, before any outcome.
        host.Step();
        bool Shown(TextLabel label) => label.SceneObject.ActiveSelf;
        Assert.False(Shown(panel.adClosedText) || Shown(panel.adRewardText) || Shown(panel.adErrorText));

        // The request is still filled and only the show fails, which produces the error outcome.
        // The rate returns to 1 for the second show, which first waits 0.4 s for a fresh answer.
        host.Runtime.RewardedVideos.ShowSuccessRate = 0f;
        host.StepSeconds(0.4f);
        ads.Show();
        host.Step();
        host.Runtime.RewardedVideos.ShowSuccessRate = 1f;
        host.StepSeconds(0.4f);
        ads.Show();
        host.Step();
        host.WatchVideoToEnd();

        Assert.True(Shown(panel.adErrorText));
        Assert.True(Shown(panel.adRewardText));
        // A video watched to the end is closed too, but that close must not light this label.
        Assert.False(Shown(panel.adClosedText));
    }
}
