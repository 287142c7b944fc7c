using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Saving;

namespace Ostravel.GameManagement;

/// <summary>
/// The one target through which rewards change the match: extra reserve balls, more ball damage, the long
/// platform and the revive. It also remembers whether this match's perks offer has been used.
/// </summary>
public sealed class PerksManager : Component, ISaveable
{
    // References
    public GameStatus gameStatus = null!;
    public GameLoopManager gameLoopManager = null!;

    private bool arePerksUsed;

    public bool ArePerksUsed
    {
        get => arePerksUsed;
        set => arePerksUsed = value;
    }

    /// <summary>Raises the starting reserve and refills the current one to it.</summary>
    public void AddExtraReserveBalls(int amount) => gameStatus.AddToStartingReserveBalls(amount);

    /// <summary>Replaces the damage modifier (it does not add to it); balls in play take it at once.</summary>
    public void ChangeBallDamageModifier(int damageModifier) => gameStatus.ChangeBallDamageModifier(damageModifier);

    public void ActivateLongPlatform() => gameStatus.ChangeActivePlatform(PlatformType.Long);

    public void Revive() => gameLoopManager.Revive();

    public object CaptureState() => arePerksUsed;

    public void RestoreState(object state) => arePerksUsed = (bool)state;
}
