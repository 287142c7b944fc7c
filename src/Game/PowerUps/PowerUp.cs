using Ostravel.Engine;

namespace Ostravel.PowerUps;

/// <summary>
/// A pickup that falls with the blocks and takes effect when a ball touches its trigger area. Its
/// identifier is saved with it and finds its template again in the resource store. Needs a 2D collider
/// (a trigger) on the same object.
/// </summary>
public abstract class PowerUp : Component
{
    public const string BALL_TAG = "Ball";

    // Base Config
    public string powerUpID = "New PowerUp";

    // Taken: the removal waits for the frame's end, and every ball entering until then (balls it has just
    // released among them, on the frame's next physics step) would set it off again, without bound.
    private bool spent;

    /// <summary>
    /// The first template in the resource store whose root carries a pickup with this identifier (exact,
    /// case-sensitive), or null. The store is searched afresh on every call.
    /// </summary>
    public static Template? GetPowerUpFromID(ResourceStore resources, string targetPowerUpID)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var template in resources.LoadAll(""))
        {
            var powerUp = template.Prototype.GetComponent<PowerUp>();
            if (powerUp != null && string.Equals(powerUp.powerUpID, targetPowerUpID, StringComparison.Ordinal))
                return template;
        }
        return null;
    }

    public string GetPowerUpID() => powerUpID;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (spent || !other.SceneObject.CompareTag(BALL_TAG))
            return;
        // The first ball in takes it; the others pass through as through an empty spot.
        spent = true;
        SpecialPowerUpMechanism();
        Destroy(SceneObject);
    }

    /// <summary>Handed out again by a reusing template: not yet taken.</summary>
    protected override void OnReuse() => spent = false;

    /// <summary>What this kind of pickup does.</summary>
    protected abstract void SpecialPowerUpMechanism();
}
