using System.Numerics;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Attributes;

public class HealthTests
{
    [Theory]
    [InlineData(3, new[] { 1, 1, 1 }, "-1 -1 -1 death", 0)]
    [InlineData(2, new[] { 5 }, "-2 death", -3)]           // what goes below zero is not counted as lost
    [InlineData(3, new[] { 0 }, "-0", 3)]
    [InlineData(1, new[] { 1, 0, 2 }, "-1 death -0 death -0 death", -2)] // no dead state: each such decrease is a death
    [InlineData(3, new[] { -2 }, "--2", 5)]                // a negative hit heals
    [InlineData(1, new[] { 1, 1, 1 }, "-1 death -0 death -0 death", -2)] // three balls on one frame: a dead block loses nothing more
    public void Every_decrease_is_announced_and_each_that_leaves_no_health_is_a_death(
        int startingHealth, int[] hits, string expectedJournal, int expectedHealth)
    {
        var field = TestPlayfield.Load();
        var health = field.SpawnBlock(Vector2.Zero);
        health.SetupHealth(startingHealth);
        var journal = new List<string>();
        // Handlers of the decrease already see the new health and what it lost.
        health.onHealthDecrease += () => journal.Add($"-{health.HealthChange}");
        health.onDeath += () => journal.Add("death");

        foreach (var hit in hits)
            health.DecreaseHealth(hit);

        Assert.Equal(expectedJournal, string.Join(' ', journal));
        Assert.Equal(expectedHealth, health.CurrentHealthAmount);
    }

    [Fact]
    public void Setting_up_health_fills_it_without_an_event_and_the_ratio_follows_the_losses()
    {
        var field = TestPlayfield.Load();
        var health = field.SpawnBlock(Vector2.Zero);
        Assert.Equal(3, health.CurrentHealthAmount);
        var events = 0;
        health.onHealthDecrease += () => events++;
        health.onDeath += () => events++;

        health.SetupHealth(7);
        Assert.Equal(7, health.CurrentHealthAmount);
        Assert.Equal(1f, health.CurrentToStartHealthRatio);
        Assert.Equal(0, events);

        health.DecreaseHealth(3);
        Assert.Equal(4f / 7f, health.CurrentToStartHealthRatio, 1e-6f);
        health.DecreaseHealth(9);
        Assert.Equal(-5f / 7f, health.CurrentToStartHealthRatio, 1e-6f);
    }
}
