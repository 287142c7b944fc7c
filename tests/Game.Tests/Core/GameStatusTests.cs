/*
 * Checks the match state: its ball counters, game over and revive, damage modifier, active
 * platform, stuck balls, and saving and restoring. Most tests change the counters directly,
 * without spawning balls, and then step frames, because the check that ends a match runs once per
 * frame; ForceGameOver and GameOver act inside the call instead. Event handlers are attached
 * before the action under test, so that they can count the announcements or record the state seen
 * at that moment.
 */
using System.Numerics;
using Ostravel.Core;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Core;

public class GameStatusTests
{
    [Theory]
    [InlineData(0, 3, false)]  // a fresh scene, before the match has started
    [InlineData(0, 1, false)]  // no ball in play, one in reserve
    [InlineData(1, 0, false)]  // the last ball is still in play
    [InlineData(0, 0, true)]
    [InlineData(-1, 0, true)]  // counters below zero count as empty
    [InlineData(0, -1, true)]
    public void The_match_ends_only_with_no_ball_in_play_and_no_reserve_left(int ballsInScene, int reserveBalls, bool expectedOver)
    {
        var field = TestPlayfield.Load();
        var status = field.GameStatus;
        var raised = 0;
        status.onGameOver += () => raised++;
        status.AddToBallsAmountInScene(ballsInScene);
        status.SetReserveBalls(reserveBalls);

        field.Step(3);

        Assert.Equal(expectedOver, status.IsGameOver);
        Assert.Equal(expectedOver, status.HasGameBeenOverOnce);
        // The counters stay empty for all three frames, but the event is raised once: the frame
        // check does not end a match that is already over.
        Assert.Equal(expectedOver ? 1 : 0, raised);
        // StartGame was not called, so the frame check can end a match that never started. The
        // three reserve balls are what keep a fresh scene from ending at once.
        Assert.False(status.IsGameStarted);
    }

    [Fact]
    public void Losing_the_last_ball_after_taking_the_last_reserve_ends_the_match_at_the_next_late_frame()
    {
        var field = TestPlayfield.Load();
        var status = field.GameStatus;
        status.StartGame();
        status.SetReserveBalls(1);
        field.Step(2);
        Assert.False(status.IsGameOver);

        // The reserve ball is taken and comes into play.
        status.SubtractFromReserveBalls(1);
        // Both counters must change before the next frame. A frame run between the two calls would
        // find 0 balls in play and 0 in reserve, and would end the match.
        status.AddToBallsAmountInScene(1);
        field.Step(2);
        Assert.False(status.IsGameOver);

        // It is lost and counts itself out.
        status.SubtractFromBallsAmountInScene(1);
        field.Step();
        Assert.True(status.IsGameOver);
    }

    [Fact]
    public void Game_over_is_announced_before_its_flags_change_so_only_the_first_one_finds_the_revive_unused()
    {
        var field = TestPlayfield.Load();
        var status = field.GameStatus;
        var seen = new List<(bool IsGameOver, bool HasGameBeenOverOnce)>();
        // Reads the flags inside the handler, which records what a listener sees at the moment of
        // the announcement rather than after it.
        status.onGameOver += () => seen.Add((status.IsGameOver, status.HasGameBeenOverOnce));
        status.StartGame();
        status.SetReserveBalls(0);

        field.Step(3);
        // Both flags are still false for the listener, although they are true once the frame is
        // done. A listener can therefore use HasGameBeenOverOnce to tell a first game over from a
        // later one.
        Assert.Equal([(false, false)], seen);
        Assert.True(status.IsGameOver);
        Assert.True(status.HasGameBeenOverOnce);

        status.Revive();
        // The reserve has to be refilled before the next frame, because Revive is followed by the
        // same counter check and empty counters would end the match again.
        status.SetReserveBalls(status.StartingAmountOfReserveBalls);
        field.Step(3);
        Assert.False(status.IsGameOver);
        // Revive clears IsGameOver but leaves this flag set, so the second announcement below
        // carries (false, true).
        Assert.True(status.HasGameBeenOverOnce);
        Assert.Single(seen);

        status.SetReserveBalls(0);
        field.Step(3);
        Assert.Equal([(false, false), (false, true)], seen);
    }

    [Fact]
    public void A_forced_game_over_ignores_the_counters_and_is_announced_even_when_already_over()
    {
        var field = TestPlayfield.Load();
        var status = field.GameStatus;
        var raised = 0;
        status.onGameOver += () => raised++;

        status.ForceGameOver();
        Assert.Equal(1, raised);
        Assert.True(status.IsGameOver);
        // The reserve is untouched. With three balls left the frame check has no reason to end the
        // match, so the calls in this test are the only source of announcements.
        Assert.Equal(3, status.CurrentAmountOfReserveBalls);

        status.ForceGameOver();
        status.GameOver();
        field.Step(3);
        // One announcement from the first call and one from each of the two later calls; the three
        // frames add none.
        Assert.Equal(3, raised);
    }

    [Fact]
    public void Extra_reserve_balls_raise_the_starting_amount_and_refill_the_current_one()
    {
        var field = TestPlayfield.Load();
        var status = field.GameStatus;
        status.SubtractFromReserveBalls(2);
        Assert.Equal(3, status.StartingAmountOfReserveBalls);
        Assert.Equal(1, status.CurrentAmountOfReserveBalls);

        // The current reserve is set to the new starting amount, not raised by the same number: 1
        // becomes 5, where adding 2 would give 3. The base amount stays at 3.
        status.AddToStartingReserveBalls(2);

        Assert.Equal(5, status.StartingAmountOfReserveBalls);
        Assert.Equal(5, status.CurrentAmountOfReserveBalls);
        Assert.Equal(3, status.BaseAmountOfReserveBalls);
    }

    [Fact]
    public void Balls_are_told_of_a_new_damage_modifier_once_it_is_in_place()
    {
        var field = TestPlayfield.Load();
        var status = field.GameStatus;
        var seen = new List<int>();
        // Reads the modifier inside the handler. Recording 2 rather than the earlier 1 shows that
        // the value is stored before the event is raised.
        status.onBallDamageModifierChanged += () => seen.Add(status.CurrentBallDamageModifer);
        Assert.Equal(1, status.CurrentBallDamageModifer);

        status.ChangeBallDamageModifier(2);

        Assert.Equal([2], seen);
    }

    [Fact]
    public void Switching_platforms_shows_one_hides_the_other_tells_the_balls_and_hands_over_the_finger()
    {
        var field = TestPlayfield.Load();
        var status = field.GameStatus;
        var changes = 0;
        status.onActivePlatformChanged += () => changes++;
        field.Step();
        Assert.Same(field.DefaultPlatform, status.ActivePlatform);

        status.ChangeActivePlatform(PlatformType.Long);
        Assert.Equal(1, changes);
        Assert.False(field.DefaultPlatform.ActiveSelf);
        Assert.True(field.LongPlatform.ActiveSelf);
        Assert.Same(field.LongPlatform, status.ActivePlatform);

        field.Host.TouchBeginAtWorld(0, new Vector2(1f, -4.5f));
        field.Step(3);
        // The finger at x = 1 moves only the active platform; the hidden one keeps its place at 0.
        Assert.Equal(1f, field.LongPlatform.Transform.Position.X, 1e-4f);
        Assert.Equal(0f, field.DefaultPlatform.Transform.Position.X, 1e-4f);

        // Restoring a match played on the default platform switches back and tells the balls too.
        status.RestoreState(new GameStatus.GameStatusSaveRecord(false, 3, 3, 1, PlatformType.Default, 0f));
        // No frame is run after RestoreState, so the switch and its announcement happen inside the
        // call.
        Assert.Equal(2, changes);
        Assert.True(field.DefaultPlatform.ActiveSelf);
        Assert.False(field.LongPlatform.ActiveSelf);
        Assert.Same(field.DefaultPlatform, status.ActivePlatform);
    }

    [Fact]
    public void A_ball_reported_stuck_on_many_frames_is_listed_once_until_it_is_removed()
    {
        var field = TestPlayfield.Load();
        var status = field.GameStatus;
        var ball = field.SpawnBall(Vector2.Zero).SceneObject;
        var other = field.SpawnBall(Vector2.One).SceneObject;

        for (var frame = 0; frame < 5; frame++)
            status.AddToStuckBalls(ball);
        status.AddToStuckBalls(other);
        // Five reports of the same ball leave one entry, and the list keeps the order in which
        // balls were first reported.
        Assert.Equal([ball, other], status.StuckBalls);

        status.RemoveFromStuckBalls(ball);
        // Removing a ball that is no longer listed does nothing.
        status.RemoveFromStuckBalls(ball);
        Assert.Equal([other], status.StuckBalls);
    }

    [Fact]
    public void A_captured_match_state_survives_the_save_file_and_restores_into_a_fresh_scene()
    {
        var field = TestPlayfield.Load();
        var status = field.GameStatus;
        status.StartGame();
        status.AddToStartingReserveBalls(2);
        // The starting amount rose from 3 to 5 and refilled the reserve to 5; taking one leaves 4.
        // The two amounts now differ, so a restore that mixed them up would show.
        status.SubtractFromReserveBalls(1);
        status.ChangeBallDamageModifier(3);
        status.ChangeActivePlatform(PlatformType.Long);
        status.ForceGameOver();
        field.StepSeconds(1.5f);

        // Passes the captured state through the save format and back, so the record restored below
        // is the one that was read, not the object that was captured.
        var record = (GameStatus.GameStatusSaveRecord)SaveRoundTrip.Through("Ostravel.Core.GameStatus", status.CaptureState(), out var json);

        var fresh = TestPlayfield.Load();
        var restored = fresh.GameStatus;
        var platformChanges = 0;
        var damageChanges = 0;
        restored.onActivePlatformChanged += () => platformChanges++;
        restored.onBallDamageModifierChanged += () => damageChanges++;
        restored.RestoreState(record);

        Assert.Contains("\"currentBallDamageModifier\": 3", json);
        Assert.True(restored.HasGameBeenOverOnce);
        Assert.Equal(5, restored.StartingAmountOfReserveBalls);
        Assert.Equal(4, restored.CurrentAmountOfReserveBalls);
        Assert.Equal(3, restored.CurrentBallDamageModifer);
        Assert.Same(fresh.LongPlatform, restored.ActivePlatform);
        Assert.True(fresh.LongPlatform.ActiveSelf);
        Assert.False(fresh.DefaultPlatform.ActiveSelf);
        Assert.Equal(status.TimeSinceStartOfGame, restored.TimeSinceStartOfGame);
        Assert.Equal(1, platformChanges);
        // Restoring announces the platform change but sets the damage modifier silently, so code
        // that relies on the event is not told about a restored modifier.
        Assert.Equal(0, damageChanges);
        // A restored match waits to be started again; the balls count themselves in.
        Assert.False(restored.IsGameStarted);
        Assert.False(restored.IsGameOver);
        Assert.Equal(0, restored.AmountOfBallsInScene);
    }
}
