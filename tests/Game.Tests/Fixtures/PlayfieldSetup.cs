using Ostravel.Engine;
using Ostravel.GameManagement;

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

    /// <summary>
    /// Whether the ball's controller keeps the component's own defaults (touch disc, follow radius, launch
    /// sensitivity) instead of the game's tuning, as the controller's rules are stated at those defaults.
    /// </summary>
    public bool BallControlDefaults { get; set; } = true;

    /// <summary>Runs on every new ball after its body, collider, mover and fighter, before it goes live.</summary>
    public Action<SceneObject>? ConfigureBall { get; set; }

    /// <summary>
    /// Adds what a match needs around the balls: the score, the saving object, the red line, the dead zone and
    /// a pickup template (in the resource store as "PowerUps/Extra Ball"); blocks become full blocks that
    /// recolour, score, warn, show their health and slide down.
    /// </summary>
    public bool MatchPieces { get; set; }

    /// <summary>Adds a wave spawner with these waves over five columns at x = −2..2, rows at y = 4.5 (implies <see cref="MatchPieces"/>).</summary>
    public WaveConfig[]? Waves { get; set; }

    /// <summary>Adds the game loop and the perks (implies a wave spawner, one endless empty wave unless <see cref="Waves"/> says otherwise).</summary>
    public bool GameLoop { get; set; }

    /// <summary>Runs on every new full block before it goes live.</summary>
    public Action<SceneObject>? ConfigureBlock { get; set; }

    /// <summary>Runs at the end of the scene's build, before anything in it goes live.</summary>
    public Action<Scene, TestPlayfield>? ConfigureScene { get; set; }
}
