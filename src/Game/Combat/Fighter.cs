using Ostravel.Attributes;
using Ostravel.Engine;

namespace Ostravel.Combat;

/// <summary>Deals a ball's damage to what it hits.</summary>
public sealed class Fighter : Component
{
    // Config
    /// <summary>Damage per hit at a damage modifier of 1.</summary>
    public int startingDamageAmount = 1;

    private int currentDamageAmount;

    protected override void OnCreate()
    {
        currentDamageAmount = startingDamageAmount;
    }

    // The damage is set afresh on creation.
    protected override void OnReuse() { }

    public void Hurt(Health targetHealth)
    {
        targetHealth.DecreaseHealth(currentDamageAmount);
    }

    /// <summary>Scales the starting damage by the modifier; a new modifier replaces the old one.</summary>
    public void ChangeDamageAmount(int damageModifer)
    {
        currentDamageAmount = damageModifer * startingDamageAmount;
    }
}
