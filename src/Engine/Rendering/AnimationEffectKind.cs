namespace Ostravel.Engine;

/// <summary>What an <see cref="AnimationEffect"/> does to the sprites it applies to.</summary>
public enum AnimationEffectKind
{
    /// <summary>Swells the scale (and fades the alpha) out and back over its duration.</summary>
    Pulse,

    /// <summary>Tints the colour towards the effect's colour.</summary>
    Flash,

    /// <summary>Switches the sprites off and on at an interval.</summary>
    Blink,

    /// <summary>Moves the sprites from a little away back to their place, overshooting it a touch before they settle.</summary>
    Settle,

    /// <summary>Cancels every effect its controller started from a trigger.</summary>
    Reset,
}
