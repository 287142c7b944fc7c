using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ostravel.Engine;

/// <summary>
/// Named triggers and flags that game code sets and the drawing side reads to run small procedural
/// animations (a block's hit flash, a panel sliding in). A trigger stays set until the drawing side
/// consumes it to start its animation; a flag holds its value until changed.
/// </summary>
/// <remarks>
/// Names are looked up in dictionaries: the first use of a name adds an entry, every later set, reset or
/// read of it allocates nothing, so game code may set them every frame.
/// </remarks>
public sealed class AnimationController : Component
{
    private struct TriggerState
    {
        public bool IsSet;
        public int TimesSet;
        public int LastSetFrame;
        public double ConsumedAt;
        public bool EverConsumed;
    }

    private readonly Dictionary<string, TriggerState> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);

    /// <summary>
    /// When true, <see cref="PlayTime"/> counts real time, for animations that run while the game is paused
    /// (menus); otherwise game time, which stands still during a pause.
    /// </summary>
    public bool UnscaledTime { get; set; }

    public void SetTrigger(string name)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(triggers, name, out _);
        state.IsSet = true;
        state.TimesSet++;
        state.LastSetFrame = CurrentFrame;
    }

    /// <summary>Clears a set trigger without starting its animation.</summary>
    public void ResetTrigger(string name)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(triggers, name);
        if (!Unsafe.IsNullRef(ref state))
            state.IsSet = false;
    }

    public bool IsTriggerSet(string name) => triggers.TryGetValue(name, out var state) && state.IsSet;

    /// <summary>Returns true and clears the trigger if it was set: the caller starts the animation now.</summary>
    public bool ConsumeTrigger(string name)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(triggers, name);
        if (Unsafe.IsNullRef(ref state) || !state.IsSet)
            return false;
        state.IsSet = false;
        state.EverConsumed = true;
        state.ConsumedAt = CurrentTime;
        return true;
    }

    /// <summary>How many times the trigger has been set in total, consumed or not.</summary>
    public int TriggerCount(string name) => triggers.TryGetValue(name, out var state) ? state.TimesSet : 0;

    /// <summary>The frame number the trigger was last set in, or -1 if it never was.</summary>
    public int LastTriggerFrame(string name) => triggers.TryGetValue(name, out var state) ? state.LastSetFrame : -1;

    /// <summary>Seconds since the trigger was last consumed (its animation's age), or -1 if it never was.</summary>
    public float PlayTime(string name)
    {
        if (!triggers.TryGetValue(name, out var state) || !state.EverConsumed)
            return -1f;
        return (float)(CurrentTime - state.ConsumedAt);
    }

    public void SetBool(string name, bool value) => flags[name] = value;

    /// <summary>The flag's value; false for a flag never set.</summary>
    public bool GetBool(string name) => flags.TryGetValue(name, out var value) && value;

    // Before the object is in a loaded scene (a template's builder setting a starting state) it is frame 0.
    private int CurrentFrame => SceneObject.Runtime?.Time.FrameCount ?? 0;

    private double CurrentTime
    {
        get
        {
            var time = SceneObject.Runtime?.Time;
            if (time == null)
                return 0;
            return UnscaledTime ? time.RealTimeSinceStart : time.TimeSinceStart;
        }
    }
}
