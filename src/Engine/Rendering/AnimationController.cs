using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ostravel.Engine;

/// <summary>
/// Named triggers and flags that game code sets to run small procedural animations (a block's hit flash, a
/// panel sliding in). Every frame, after the game's own late-frame hooks, the controller advances its
/// <see cref="Effects"/> and leaves the result in <see cref="Look"/>, which drawing only reads: the same
/// frames give the same look with a window or without one. A trigger stays set until it is consumed (by
/// an effect it starts, or by whoever asks); a flag holds its value until changed.
/// </summary>
/// <remarks>
/// Names are looked up in dictionaries: the first use of a name adds an entry, every later set, reset or
/// read of it allocates nothing, so game code may set them every frame.
/// </remarks>
[RunOrder(AfterGameCode)]
public sealed class AnimationController : Component
{
    // Late in every late frame: a trigger the game sets in its own late-frame hooks (the counter's heartbeat)
    // starts its effect in that same frame.
    private const int AfterGameCode = int.MaxValue;

    private struct TriggerState
    {
        public bool IsSet;
        public int TimesSet;
        public int LastSetFrame;
        public double ConsumedAt;
        public bool EverConsumed;
    }

    private struct EffectState
    {
        public bool Running;
        public bool FlagWasOn;
        public double StartedAt;
    }

    private readonly Dictionary<string, TriggerState> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);
    private EffectState[] effectStates = [];
    // How many effects the last advance knew of (none before the first): the idle test compares the list's count with
    // it rather than with the states' length, so an idle controller's late frame reads no array.
    private int advancedEffects = -1;
    private bool[] consumedNow = [];
    // Nothing set since the last advance and nothing running then: this advance would change nothing, so it
    // is skipped (most controllers, such as a flying ball's, sit idle for most frames).
    private bool changedSinceAdvance = true;
    private bool anyRunning;
    // The triggers and flags the builder set, and its clock choice: what a reused controller starts from.
    private KeyValuePair<string, TriggerState>[]? builtTriggers;
    private KeyValuePair<string, bool>[] builtFlags = [];
    private bool builtUnscaledTime;

    /// <summary>
    /// When true, <see cref="PlayTime"/> counts real time, for animations that run while the game is paused
    /// (menus); otherwise game time, which stands still during a pause.
    /// </summary>
    public bool UnscaledTime { get; set; }

    /// <summary>
    /// The procedural animations the triggers and flags drive, drawn on the sprites, lines and labels of this
    /// object and its children (world and UI alike). Triggers named here are consumed when the effects
    /// advance; others are left for whoever reads them.
    /// </summary>
    public List<AnimationEffect> Effects { get; } = new();

    /// <summary>What the running effects do to what is drawn under this controller, as of this frame's late step.</summary>
    public AnimationLook Look { get; private set; } = AnimationLook.Identity;

    protected internal override void OnLateFrame()
    {
        // Idle: the advance is not even called.
        if (!changedSinceAdvance && !anyRunning && advancedEffects == Effects.Count)
            return;
        AdvanceEffects();
    }

    protected internal override void OnCreate()
    {
        if (builtTriggers != null)
            return;
        builtTriggers = [.. triggers];
        builtFlags = [.. flags];
        builtUnscaledTime = UnscaledTime;
    }

    /// <summary>A reused controller has nothing running and the triggers and flags its builder set.</summary>
    protected internal override void OnReuse()
    {
        if (builtTriggers == null)
            return;
        // Emptied and refilled within their capacity: no allocation.
        triggers.Clear();
        foreach (var (name, state) in builtTriggers)
            triggers[name] = state;
        flags.Clear();
        foreach (var (name, value) in builtFlags)
            flags[name] = value;
        UnscaledTime = builtUnscaledTime;
        Array.Clear(effectStates);
        Array.Clear(consumedNow);
        advancedEffects = -1;
        changedSinceAdvance = true;
        anyRunning = false;
        Look = AnimationLook.Identity;
    }

    /// <summary>
    /// Starts the effects whose triggers were set, cancels the triggered ones a reset asks to, follows the
    /// flags, and sets <see cref="Look"/> to the look at the current time. A reset and a trigger consumed
    /// together: the reset goes first, so the trigger starts afresh. A trigger consumed while its effect is
    /// still running is absorbed.
    /// </summary>
    private void AdvanceEffects()
    {
        var effects = Effects;
        var count = effects.Count;
        changedSinceAdvance = false;
        if (effectStates.Length != count)
            ResizeEffectState(count);
        advancedEffects = count;
        var now = CurrentTime;

        var reset = false;
        for (var i = 0; i < count; i++)
        {
            var effect = effects[i];
            if (effect.WhileFlag)
                continue;
            consumedNow[i] = ConsumeTrigger(effect.Name) || ConsumedEarlier(i, effect.Name);
            if (consumedNow[i] && effect.Kind == AnimationEffectKind.Reset)
                reset = true;
        }

        var look = AnimationLook.Identity;
        var running = false;
        for (var i = 0; i < count; i++)
        {
            var effect = effects[i];
            ref var state = ref effectStates[i];
            if (effect.WhileFlag)
            {
                var on = GetBool(effect.Name);
                if (on && !state.FlagWasOn)
                    state.StartedAt = now;
                state.FlagWasOn = on;
                state.Running = on;
            }
            else
            {
                if (reset)
                    state.Running = false;
                // A trigger set again while its effect still runs is absorbed: the game sets some triggers on
                // every frame (a waiting ball's glow, a near block's blink), and those must play, not restart.
                if (consumedNow[i] && effect.Kind != AnimationEffectKind.Reset && !state.Running)
                {
                    state.Running = true;
                    state.StartedAt = now;
                }
                consumedNow[i] = false;
            }
            if (state.Running && !effect.Apply((float)(now - state.StartedAt), ref look) && !effect.WhileFlag)
                state.Running = false;
            running |= state.Running;
        }
        anyRunning = running;
        Look = look;
    }

    /// <summary>True while an effect started by this trigger or held by this flag is running.</summary>
    public bool IsEffectRunning(string name)
    {
        for (var i = 0; i < effectStates.Length && i < Effects.Count; i++)
        {
            if (effectStates[i].Running && string.Equals(Effects[i].Name, name, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    // Two effects on one trigger both start: the first consumed it, the others see that it was.
    private bool ConsumedEarlier(int index, string name)
    {
        for (var j = 0; j < index; j++)
        {
            if (consumedNow[j] && !Effects[j].WhileFlag && string.Equals(Effects[j].Name, name, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private void ResizeEffectState(int count)
    {
        // The list changed: keep what is known about the effects that are still at their places.
        Array.Resize(ref effectStates, count);
        consumedNow = new bool[count];
    }

    public void SetTrigger(string name)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(triggers, name, out _);
        changedSinceAdvance = true;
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

    public void SetBool(string name, bool value)
    {
        ref var flag = ref CollectionsMarshal.GetValueRefOrAddDefault(flags, name, out var known);
        if (known && flag == value)
            return;
        flag = value;
        changedSinceAdvance = true;
    }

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
