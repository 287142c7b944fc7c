using Ostravel.Engine;

namespace Ostravel.Attributes;

/// <summary>Hit points of a block: announces every loss and the death.</summary>
public sealed class Health : Component
{
    // Config
    /// <summary>Full health, the reference of the health ratio.</summary>
    public int startingHealthAmount = 3;

    private int previousHealth;
    private int currentHealthAmount;
    // The full health the block was built with: whoever places it sets its own, so a block used again starts from this.
    private int? builtStartingHealthAmount;

    // A block's own parts listen to it; lists that keep their room mean a block used again subscribes them without allocating.
    private readonly HandlerList healthDecreaseListeners = new(2);
    private readonly HandlerList deathListeners = new(2);

    /// <summary>Raised after every decrease.</summary>
    public event Action? onHealthDecrease
    {
        add => healthDecreaseListeners.Add(value);
        remove => healthDecreaseListeners.Remove(value);
    }

    /// <summary>Raised after a decrease that leaves the health at 0 or below, every time.</summary>
    public event Action? onDeath
    {
        add => deathListeners.Add(value);
        remove => deathListeners.Remove(value);
    }

    public int CurrentHealthAmount => currentHealthAmount;

    /// <summary>Current over starting health; 1 untouched, 0 or below once dead.</summary>
    public float CurrentToStartHealthRatio => (float)currentHealthAmount / startingHealthAmount;

    /// <summary>
    /// Health lost by the latest decrease; what went below zero does not count, before the hit or after it. A block
    /// already at zero can be hit again before it disappears at the end of the frame, and such a hit takes nothing:
    /// counting its negative health as health would take score away.
    /// </summary>
    public int HealthChange => Math.Max(previousHealth, 0) - Math.Max(currentHealthAmount, 0);

    protected override void OnCreate()
    {
        builtStartingHealthAmount ??= startingHealthAmount;
        currentHealthAmount = startingHealthAmount;
    }

    protected override void OnReuse()
    {
        startingHealthAmount = builtStartingHealthAmount ?? startingHealthAmount;
        previousHealth = 0;
        currentHealthAmount = 0;
    }

    /// <summary>Gives the block its full health; no event.</summary>
    public void SetupHealth(int healthAmount)
    {
        startingHealthAmount = healthAmount;
        currentHealthAmount = healthAmount;
    }

    public void DecreaseHealth(int amount)
    {
        previousHealth = currentHealthAmount;
        currentHealthAmount -= amount;
        healthDecreaseListeners.Invoke();
        // Read again: a handler of the decrease may have changed the health.
        if (currentHealthAmount <= 0)
            deathListeners.Invoke();
    }
}
