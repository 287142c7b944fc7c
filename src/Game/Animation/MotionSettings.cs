using Ostravel.Engine;

namespace Ostravel.Animation;

/// <summary>
/// The player's choice of calm motion, kept in the preferences: with reduced motion the field does not shake at
/// the end of a match and balls leave no trail. Every other effect stays, being brief and in place.
/// </summary>
public sealed class MotionSettings : Component
{
    public const string PreferenceKey = "Reduced Motion";

    /// <summary>True when the player asked for calm motion.</summary>
    public bool ReducedMotion { get; private set; }

    /// <summary>Runs with the stored choice when the scene starts, and after every change with the new one.</summary>
    public List<Action<bool>> onChanged = new();

    protected override void OnCreate()
    {
        ReducedMotion = Stored(Runtime);
        Notify();
    }

    /// <summary>The stored choice. Anything but 0 reads as reduced: a damaged value errs on the calm side.</summary>
    public static bool Stored(Runtime runtime) => runtime.Preferences.GetInt(PreferenceKey, 0) != 0;

    public void SetReducedMotion(bool reduced)
    {
        ReducedMotion = reduced;
        Runtime.Preferences.SetInt(PreferenceKey, reduced ? 1 : 0);
        Log.Line($"Reduced motion is now {(reduced ? "on" : "off")}");
        Notify();
    }

    private void Notify()
    {
        for (var i = 0; i < onChanged.Count; i++)
            onChanged[i](ReducedMotion);
    }

    public void ToggleReducedMotion() => SetReducedMotion(!ReducedMotion);
}
