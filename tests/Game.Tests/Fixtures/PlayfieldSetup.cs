using Ostravel.Engine;

namespace Ostravel.Game.Tests.Fixtures;

/// <summary>
/// Choices for one <see cref="TestPlayfield"/>. The hooks are where the ball's further components (ball
/// control, aiming line) and further scene objects (sound, menus) plug in, without copying the builder.
/// </summary>
public sealed class PlayfieldSetup
{
    /// <summary>Where saves and preferences go; null gives the host a fresh temporary directory of its own.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Seed of the shared random generator.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Whether balls carry their controller (launch gesture, platform following, hit sounds and damage, counting in and out).</summary>
    public bool BallControl { get; set; } = true;

    /// <summary>Runs on every new ball after its body, collider, mover and fighter, before it goes live.</summary>
    public Action<SceneObject>? ConfigureBall { get; set; }

    /// <summary>Runs at the end of the scene's build, before anything in it goes live.</summary>
    public Action<Scene, TestPlayfield>? ConfigureScene { get; set; }
}
