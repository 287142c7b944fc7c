using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// One small procedural animation of an <see cref="AnimationController"/>, started by a trigger or running
/// while a flag is on. It is plain data: the scene says which names drive which effects, the controller
/// keeps their running state, and the backend draws the resulting <see cref="AnimationLook"/>. One effect
/// may be shared by many controllers.
/// </summary>
public sealed class AnimationEffect
{
    private AnimationEffect(string name, bool whileFlag, AnimationEffectKind kind, float duration)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "An effect's duration must be zero or more seconds.");
        Name = name;
        WhileFlag = whileFlag;
        Kind = kind;
        Duration = duration;
    }

    /// <summary>The trigger that starts the effect, or the flag that holds it on.</summary>
    public string Name { get; }

    /// <summary>True when <see cref="Name"/> is a flag (the effect runs while it is on); false for a trigger.</summary>
    public bool WhileFlag { get; }

    public AnimationEffectKind Kind { get; }

    /// <summary>
    /// Seconds a triggered effect runs. For an effect held by a flag it is the length of one cycle of a pulse
    /// or a throbbing flash; 0 holds a flash steady.
    /// </summary>
    public float Duration { get; }

    /// <summary>Scale at the height of a pulse (1 leaves the size alone).</summary>
    public float PeakScale { get; private init; } = 1f;

    /// <summary>Alpha multiplier at the height of a pulse (1 leaves the opacity alone).</summary>
    public float PeakAlpha { get; private init; } = 1f;

    /// <summary>The colour a flash tints towards.</summary>
    public Color Color { get; private init; } = Color.White;

    /// <summary>How far a flash tints at its strongest, 0..1.</summary>
    public float Amount { get; private init; }

    /// <summary>Where a settle starts from, away from the sprites' place.</summary>
    public Vector2 From { get; private init; }

    /// <summary>Seconds a blink stays off, then on, then off again.</summary>
    public float Interval { get; private init; }

    /// <summary>A swell after the trigger: the scale goes to <paramref name="peakScale"/> and back within <paramref name="duration"/>.</summary>
    public static AnimationEffect Pulse(string trigger, float duration, float peakScale, float peakAlpha = 1f) =>
        new(trigger, false, AnimationEffectKind.Pulse, Positive(duration, nameof(duration)))
        {
            PeakScale = NotNegative(peakScale, nameof(peakScale)),
            PeakAlpha = Unit(peakAlpha, nameof(peakAlpha)),
        };

    /// <summary>Swells again and again, one swell per <paramref name="period"/>, while the flag is on.</summary>
    public static AnimationEffect PulseWhile(string flag, float period, float peakScale, float peakAlpha = 1f) =>
        new(flag, true, AnimationEffectKind.Pulse, Positive(period, nameof(period)))
        {
            PeakScale = NotNegative(peakScale, nameof(peakScale)),
            PeakAlpha = Unit(peakAlpha, nameof(peakAlpha)),
        };

    /// <summary>A tint after the trigger, strongest at once and gone after <paramref name="duration"/>.</summary>
    public static AnimationEffect Flash(string trigger, Color color, float duration, float amount = 1f) =>
        new(trigger, false, AnimationEffectKind.Flash, Positive(duration, nameof(duration)))
        {
            Color = color,
            Amount = Unit(amount, nameof(amount)),
        };

    /// <summary>
    /// A tint while the flag is on: steady when <paramref name="period"/> is 0, otherwise rising and falling
    /// once per period, starting from no tint so that switching it on never jumps.
    /// </summary>
    public static AnimationEffect FlashWhile(string flag, Color color, float amount = 1f, float period = 0f) =>
        new(flag, true, AnimationEffectKind.Flash, period)
        {
            Color = color,
            Amount = Unit(amount, nameof(amount)),
        };

    /// <summary>Off and on every <paramref name="interval"/> seconds for <paramref name="duration"/> after the trigger, starting off.</summary>
    public static AnimationEffect Blink(string trigger, float duration, float interval) =>
        new(trigger, false, AnimationEffectKind.Blink, Positive(duration, nameof(duration)))
        {
            Interval = Positive(interval, nameof(interval)),
        };

    /// <summary>Off and on every <paramref name="interval"/> seconds while the flag is on, starting off.</summary>
    public static AnimationEffect BlinkWhile(string flag, float interval) =>
        new(flag, true, AnimationEffectKind.Blink, 0f)
        {
            Interval = Positive(interval, nameof(interval)),
        };

    /// <summary>
    /// After the trigger the sprites start <paramref name="from"/> away from their place and come back to it within
    /// <paramref name="duration"/>, easing out and overshooting a little (a new row dropping in).
    /// </summary>
    public static AnimationEffect Settle(string trigger, float duration, Vector2 from)
    {
        if (!float.IsFinite(from.X) || !float.IsFinite(from.Y))
            throw new ArgumentOutOfRangeException(nameof(from), from, "Expected a finite shift.");
        return new(trigger, false, AnimationEffectKind.Settle, Positive(duration, nameof(duration))) { From = from };
    }

    /// <summary>The trigger cancels every running effect its controller started from a trigger.</summary>
    public static AnimationEffect Reset(string trigger) => new(trigger, false, AnimationEffectKind.Reset, 0f);

    /// <summary>
    /// Adds what this effect looks like <paramref name="age"/> seconds after it started to <paramref name="look"/>.
    /// Returns false once a triggered effect has run its course.
    /// </summary>
    internal bool Apply(float age, ref AnimationLook look)
    {
        if (!WhileFlag && age >= Duration)
            return false;
        switch (Kind)
        {
            case AnimationEffectKind.Pulse:
            {
                var phase = WhileFlag ? Fraction(age / Duration) : age / Duration;
                var swell = MathF.Sin(MathF.PI * phase);
                look = look.Scaled(1f + (PeakScale - 1f) * swell, 1f + (PeakAlpha - 1f) * swell);
                return true;
            }
            case AnimationEffectKind.Flash:
            {
                float strength;
                if (!WhileFlag)
                    strength = Amount * (1f - age / Duration);
                else if (Duration > 0f)
                    strength = Amount * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * Fraction(age / Duration)));
                else
                    strength = Amount;
                look = look.Tinted(Color, strength);
                return true;
            }
            case AnimationEffectKind.Settle:
            {
                // An ease-out with a small overshoot: 1 + c3·(x − 1)³ + c1·(x − 1)², which passes 1 and comes back.
                const float c1 = 1.2f;
                const float c3 = c1 + 1f;
                var x = age / Duration - 1f;
                var eased = 1f + c3 * x * x * x + c1 * x * x;
                look = look.Shifted(From * (1f - eased));
                return true;
            }
            case AnimationEffectKind.Blink:
            {
                var off = (long)(age / Interval) % 2 == 0;
                if (off)
                    look = look.Scaled(1f, 0f);
                return true;
            }
            default:
                return false;
        }
    }

    public override string ToString() => $"{Kind} on {(WhileFlag ? "flag" : "trigger")} '{Name}'";

    private static float Fraction(float value) => value - MathF.Floor(value);

    private static float Positive(float value, string parameter)
    {
        if (!(value > 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(parameter, value, "Expected a finite number of seconds above zero.");
        return value;
    }

    private static float NotNegative(float value, string parameter)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(parameter, value, "Expected a finite value of zero or more.");
        return value;
    }

    private static float Unit(float value, string parameter)
    {
        if (!(value >= 0f && value <= 1f))
            throw new ArgumentOutOfRangeException(parameter, value, "Expected a value from 0 to 1.");
        return value;
    }
}
