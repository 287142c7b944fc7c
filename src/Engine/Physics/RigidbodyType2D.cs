namespace Ostravel.Engine;

/// <summary>How a rigid body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Never moves by itself; moved only by code.</summary>
    Static,

    /// <summary>Moved by velocity or the physics move; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Moved by the simulation: velocities, contacts and bounces.</summary>
    Dynamic,
}
