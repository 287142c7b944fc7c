/*
 * Tests the perks on a playfield with the game loop, one frame after loading: extra reserve balls,
 * ball damage, the long platform and the saved flag. Each perk is given through PerksManager, and
 * its effect is read elsewhere, in the game status, a block's health or the platforms.
 */
using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Combat;
using Ostravel.Core;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.GameManagement;

public class PerksManagerTests
{
    private static TestPlayfield Field()
    {
        var field = TestPlayfield.Load(new PlayfieldSetup { GameLoop = true });
        field.Step();
        return field;
    }

    [Fact]
    public void Extra_reserve_balls_raise_both_counts_and_a_revive_refills_to_the_new_amount()
    {
        var field = Field();

        // The playfield starts with 3 reserve balls, so two more make 5 in both counts.
        field.PerksManager.AddExtraReserveBalls(2);
        Assert.Equal(5, field.GameStatus.StartingAmountOfReserveBalls);
        Assert.Equal(5, field.GameStatus.CurrentAmountOfReserveBalls);

        // Leaves 5 - 4 = 1, so a refill to 5 can be told from a count that never changed.
        field.GameStatus.SubtractFromReserveBalls(4);
        field.GameStatus.ForceGameOver();
        field.PerksManager.Revive();

        Assert.Equal(5, field.GameStatus.CurrentAmountOfReserveBalls);
        Assert.False(field.GameStatus.IsGameOver);
    }

    /// <summary>
    /// Modifiers do not add up or multiply: 3 and then 2 gives 2, not 5 or 6, and giving 2 twice
    /// still gives 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new[] { 3, 2 }, 2)] // a new modifier replaces the old one
    [InlineData(new[] { 2, 2 }, 2)]
    public void A_damage_perk_changes_the_damage_of_balls_in_play_at_once_and_of_later_balls(int[] modifiers, int damage)
    {
        var field = Field();
        var early = field.SpawnBall(new Vector2(1f, 0f)).GetComponent<Fighter>()!;
        field.Step();

        foreach (var modifier in modifiers)
            field.PerksManager.ChangeBallDamageModifier(modifier);
        var late = field.SpawnBall(new Vector2(-1f, 0f)).GetComponent<Fighter>()!;
        field.Step();

        foreach (var fighter in new[] { early, late })
        {
            // Each fighter gets a new block, so the hits do not add up: with a damage of 2, both
            // blocks must end at 8.
            var block = field.SpawnBlock(new Vector2(0f, 3f));
            block.SetupHealth(10);
            fighter.Hurt(block);
            Assert.Equal(10 - damage, block.CurrentHealthAmount);
        }
    }

    [Fact]
    public void The_long_platform_perk_shows_it_each_time_it_is_given()
    {
        var field = Field();
        var changes = 0;
        field.GameStatus.onActivePlatformChanged += () => changes++;

        field.PerksManager.ActivateLongPlatform();
        field.PerksManager.ActivateLongPlatform();

        // The second call changes nothing on screen, yet the event must be raised again.
        Assert.Equal(2, changes);
        Assert.True(field.LongPlatform.ActiveSelf);
        Assert.False(field.DefaultPlatform.ActiveSelf);
        Assert.Equal(PlatformType.Long, ((GameStatus.GameStatusSaveRecord)field.GameStatus.CaptureState()).ActivePlatformType);
    }

    [Fact]
    public void Whether_the_perks_were_used_is_saved_as_a_plain_flag()
    {
        var field = Field();
        field.PerksManager.ArePerksUsed = true;

        var saved = SaveRoundTrip.Through("Ostravel.GameManagement.PerksManager", field.PerksManager.CaptureState(), out _);
        // Restores into another playfield, so a true flag can only come from the saved state.
        var fresh = Field();
        fresh.PerksManager.RestoreState(saved);

        Assert.True(fresh.PerksManager.ArePerksUsed);
    }
}
