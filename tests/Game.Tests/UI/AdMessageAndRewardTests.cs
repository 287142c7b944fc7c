/*
 * Checks how ad messages report their closing to registered callers, and how the reward button
 * grants its reward. The first test registers recording callers with two AdMessageUI objects, one
 * per kind of message, and reads one shared list to see who was told, and in what order. The
 * second builds a small canvas by hand, wires the buy button to RewardUI and taps it by position,
 * as a player would.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using Ostravel.UI.MenuTabs.AdMessages;

namespace Ostravel.Game.Tests.UI;

public class AdMessageAndRewardTests
{
    /// <summary>An offer screen that writes down which message it was told about.</summary>
    private sealed class Caller(string name, List<string> heard) : IAdCallerUI
    {
        public void ProcessAdFailureMessageClosed() => heard.Add(name + " failure");

        public void ProcessAdWatchIncompleteMessageClosed() => heard.Add(name + " incomplete");
    }

    private static AdMessageUI Message(HeadlessHost host, string name) =>
        host.ActiveScene.CreateObject(name).AddComponent<AdMessageUI>();

    [Fact]
    public void Each_message_tells_its_own_callers_once_each_in_registration_order_and_only_of_its_own_kind()
    {
        using var host = new HeadlessHost();
        var failure = Message(host, "Failure");
        var incomplete = Message(host, "Incomplete");
        host.Step();
        var heard = new List<string>();
        var first = new Caller("first", heard);
        var second = new Caller("second", heard);

        // Nobody registered: closing does nothing.
        failure.BroadcastAdFailureMessageClosed();
        incomplete.BroadcastAdIncompleteWatchMessageClosed();
        Assert.Empty(heard);

        failure.AddAsAdCaller(first);
        failure.AddAsAdCaller(second);
        // A repeated registration is ignored: the caller stays in the list once, in its first
        // place.
        failure.AddAsAdCaller(first);
        incomplete.AddAsAdCaller(second);
        Assert.Equal([first, second], failure.AdCallers);

        failure.BroadcastAdFailureMessageClosed();
        Assert.Equal(["first failure", "second failure"], heard);
        heard.Clear();
        // The second caller is registered with both messages, yet hears just the incomplete call
        // from this one.
        incomplete.BroadcastAdIncompleteWatchMessageClosed();
        Assert.Equal(["second incomplete"], heard);
    }

    [Fact]
    public void The_reward_button_grants_at_once_swapping_its_buttons_and_running_its_callbacks_once()
    {
        using var host = new HeadlessHost();
        var canvas = host.ActiveScene.CreateObject("Canvas");
        canvas.AddComponent<UICanvas>();
        var panel = canvas.CreateChild("Reward");
        panel.AddComponent<UIRect>();
        var reward = panel.AddComponent<RewardUI>();
        var buy = panel.CreateChild("Buy");
        var buyRect = buy.AddComponent<UIRect>();
        // The buy and success buttons share one centre and size, so one position reaches whichever
        // is active.
        buyRect.CenterAt(new Vector2(540f, 900f), new Vector2(400f, 120f));
        buy.AddComponent<Image>();
        buy.AddComponent<Button>().OnClick.Add(reward.ProcessShowingAds);
        var success = panel.CreateChild("Success");
        success.AddComponent<UIRect>().CenterAt(new Vector2(540f, 900f), new Vector2(400f, 120f));
        success.AddComponent<Image>();
        reward.buyButton = buyRect;
        reward.successButton = success.GetComponent<UIRect>()!;
        var granted = 0;
        reward.OnAdsShowingSucces.Add(() => granted++);
        // The first step comes after both buttons are assigned; from then on buy is shown and
        // success is hidden.
        host.Step();
        Assert.True(buy.ActiveSelf);
        Assert.False(success.ActiveSelf);

        host.TapCanvas(new Vector2(540f, 900f));
        Assert.Equal(1, granted);
        Assert.False(buy.ActiveSelf);
        Assert.True(success.ActiveSelf);
        // No rewarded video is running: the callback came within the tap itself.
        Assert.Null(host.Runtime.RewardedVideos.Current);

        // The spot now holds the success button: another tap grants nothing.
        host.TapCanvas(new Vector2(540f, 900f));
        Assert.Equal(1, granted);
    }
}
