/*
 * Checks the simulated rewarded videos of a runtime: initialising, requesting a video, showing it,
 * and the callbacks that follow. Setup fixes a request delay of half a second and a video length
 * of three seconds, and Journal writes each callback down in order of arrival. A test requests,
 * steps the host past the delay, shows the identifier it received, and then compares the event
 * list. Nothing is reported until the host steps, so each expectation follows a step.
 */
namespace Ostravel.Engine.Tests;

public class RewardedVideoTests
{
    private sealed class Journal
    {
        public List<string> Events { get; } = new();

        /// <summary>
        /// Set only by a successful response. A failed request leaves the previous identifier in
        /// place, which the chance test relies on.
        /// </summary>
        public string? LastResponse { get; private set; }

        public void Request(RewardedVideos ads) => ads.Request("revive", r =>
        {
            LastResponse = r.ResponseId;
            Events.Add("response " + r.PlacementId);
        }, e => Events.Add("request error"));

        public void Show(RewardedVideos ads, string id) => ads.Show(id,
            r => Events.Add("opened " + r.PlacementId),
            () => Events.Add("rewarded"),
            () => Events.Add("closed"),
            e => Events.Add("error"));
    }

    private static (HeadlessHost Host, RewardedVideos Ads, Journal Journal) Setup()
    {
        var host = new HeadlessHost();
        var ads = host.Runtime.RewardedVideos;
        ads.RequestDelay = 0.5f;
        ads.VideoLength = 3f;
        return (host, ads, new Journal());
    }

    [Fact]
    public void Callbacks_never_arrive_inside_the_call_only_in_a_later_frame()
    {
        var (host, ads, journal) = Setup();
        string? network = null;
        ads.Initialize("test-app", n => network = n, _ => { });
        journal.Request(ads);
        Assert.Null(network);
        host.Step();
        // One step is enough for the network callback, while the request still has its half second
        // to wait.
        Assert.Equal(RewardedVideos.NetworkName, network);
        Assert.Empty(journal.Events);
        host.StepSeconds(0.5f);
        Assert.Equal(["response revive"], journal.Events);
    }

    [Fact]
    public void Watching_to_the_end_rewards_before_the_close_and_the_video_runs_while_the_game_is_paused()
    {
        var (host, ads, journal) = Setup();
        journal.Request(ads);
        host.StepSeconds(0.6f);
        // A time scale of zero stops game time, so any progress below must come from real time.
        host.Time.TimeScale = 0f;
        journal.Show(ads, journal.LastResponse!);
        host.Step();
        Assert.Equal(0f, ads.Current!.Progress, 1);
        Assert.Equal(3, ads.Current.SecondsLeft);

        host.StepSeconds(1.5f);
        // Half of the three seconds has passed, so progress is near 0.5; the margin allows for
        // whole frames.
        Assert.InRange(ads.Current.Progress, 0.45f, 0.55f);
        host.WatchVideoToEnd();

        Assert.Equal(["response revive", "opened revive", "rewarded", "closed"], journal.Events);
        Assert.Null(ads.Current);
    }

    [Fact]
    public void Closing_early_closes_without_the_reward()
    {
        var (host, ads, journal) = Setup();
        journal.Request(ads);
        host.StepSeconds(0.6f);
        journal.Show(ads, journal.LastResponse!);
        // Two of three seconds are watched, so the reward is not yet due. The three seconds
        // stepped after closing would outlast the rest of the video and expose a late reward.
        host.StepSeconds(2f);
        host.CloseVideoEarly();
        host.StepSeconds(3f);
        Assert.Equal(["response revive", "opened revive", "closed"], journal.Events);
    }

    [Fact]
    public void An_unknown_an_empty_or_an_already_shown_identifier_fails()
    {
        var (host, ads, journal) = Setup();
        journal.Show(ads, "");
        journal.Show(ads, "made up");
        host.Step();
        Assert.Equal(["error", "error"], journal.Events);

        journal.Request(ads);
        host.StepSeconds(0.6f);
        // Kept in a variable because the same identifier is shown twice: the first time plays to
        // the end, the second must fail.
        var used = journal.LastResponse!;
        journal.Show(ads, used);
        host.WatchVideoToEnd();
        journal.Events.Clear();
        journal.Show(ads, used);
        host.Step();
        Assert.Equal(["error"], journal.Events);
    }

    [Fact]
    public void Each_request_gets_a_fresh_identifier_and_the_fill_and_show_chances_decide_the_outcome()
    {
        var (host, ads, journal) = Setup();
        journal.Request(ads);
        host.StepSeconds(0.6f);
        var first = journal.LastResponse;
        journal.Request(ads);
        host.StepSeconds(0.6f);
        Assert.NotEqual(first, journal.LastResponse);

        ads.FillRate = 0f;
        journal.Events.Clear();
        journal.Request(ads);
        host.StepSeconds(0.6f);
        Assert.Equal(["request error"], journal.Events);

        ads.ShowSuccessRate = 0f;
        journal.Events.Clear();
        // The identifier is still the second request's, since the failed request brought none. It
        // has never been shown, so the error comes from the success rate of zero and not from
        // reuse.
        journal.Show(ads, journal.LastResponse!);
        host.Step();
        Assert.Equal(["error"], journal.Events);
        Assert.Null(ads.Current);
    }

    /// <summary>
    /// Words are matched without regard to case, and a number must lie from 0 to 1. The rate in the
    /// refused rows is a filler that is not compared.
    /// </summary>
    [Theory]
    [InlineData("always", true, 1f)]
    [InlineData("never", true, 0f)]
    [InlineData("0.25", true, 0.25f)]
    [InlineData("NEVER", true, 0f)]
    [InlineData("1.5", false, 0f)]
    [InlineData("-0.1", false, 0f)]
    [InlineData("sometimes", false, 0f)]
    public void Availability_reads_always_never_or_a_rate(string text, bool ok, float rate)
    {
        Assert.Equal(ok, RewardedVideos.TryParseAvailability(text, out var parsed));
        if (ok)
            Assert.Equal(rate, parsed);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_does_not_stop_the_others()
    {
        var (host, ads, journal) = Setup();
        // With rethrowing off, the exception is collected in the runtime's Failures and stepping
        // goes on to deliver the response.
        host.RethrowHookFailures = false;
        ads.Initialize("app", _ => throw new InvalidOperationException("callback broke"), _ => { });
        journal.Request(ads);
        host.StepSeconds(0.6f);
        Assert.Contains("response revive", journal.Events);
        Assert.Contains(host.Runtime.Failures, f => f.Error.Message == "callback broke");
    }
}
