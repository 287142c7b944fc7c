using System.Numerics;
using Ostravel.Combat;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Combat;

public class FighterTests
{
    [Theory]
    [InlineData(1, new int[0], 1)]
    [InlineData(1, new[] { 2, 2 }, 2)] // a modifier replaces the last one, it does not pile up
    [InlineData(1, new[] { 2, 1 }, 1)] // back to the starting damage
    [InlineData(2, new[] { 3 }, 6)]
    public void A_fighter_deals_its_starting_damage_times_the_latest_modifier(int startingDamage, int[] modifiers, int expectedDamage)
    {
        var field = TestPlayfield.Load(new PlayfieldSetup
        {
            ConfigureBall = ball => ball.GetComponent<Fighter>()!.startingDamageAmount = startingDamage,
        });
        var fighter = field.SpawnBall(Vector2.Zero).GetComponent<Fighter>()!;
        // A block nobody listens to: its events go unheard without harm.
        var block = field.SpawnBlock(new Vector2(1f, 1f));
        block.SetupHealth(100);

        foreach (var modifier in modifiers)
            fighter.ChangeDamageAmount(modifier);
        fighter.Hurt(block);

        Assert.Equal(100 - expectedDamage, block.CurrentHealthAmount);
        Assert.Equal(expectedDamage, block.HealthChange);
    }
}
