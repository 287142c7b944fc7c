using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Control;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Integration;

/// <summary>
/// A ball, a block or a pickup that has been through a real life in the gameplay scene and is handed out again by its
/// template cannot be told from one built afresh: every field of every component of the tree is as the builder left
/// it, when placed and again after its first frame.
/// </summary>
public class TemplateReuseTests
{
    private static readonly Vector3 Place = new(-1f, 0.5f, 0f);

    public static TheoryData<string> Templates => new(GameplayTemplates.Paths);

    [Theory]
    [MemberData(nameof(Templates))]
    public void An_instance_handed_out_again_after_a_life_in_play_is_as_a_fresh_one(string path)
    {
        using var match = new GameplayMatch(seed: 5);
        match.StartUpAndStart();
        match.Waves.Enabled = false;
        match.Waves.ClearWave();
        match.Step();
        var template = match.Host.Runtime.Resources.Load(path)!;
        Assert.True(template.ReusesInstances);
        var parent = ParentFor(match, path);

        var lived = path switch
        {
            GameplayTemplates.BallPath => LiveAsBall(match, template),
            GameplayTemplates.BlockPath => LiveAsBlock(match, template),
            _ => LiveAsPickup(match, template),
        };
        Assert.True(lived.IsDestroyed);

        // The newest to rest comes back first; whatever else rests is taken too, so the next one is built afresh.
        var again = match.Host.Runtime.Instantiate(template, Place, parent);
        Assert.Same(lived, again);
        var others = new List<SceneObject>();
        while (template.RestingCount > 0)
            others.Add(match.Host.Runtime.Instantiate(template, Place, parent));
        var fresh = match.Host.Runtime.Instantiate(template, Place, parent);

        AssertAlike(again, fresh, "as placed");
        match.Step();
        AssertAlike(again, fresh, "after its first frame");
        Assert.Empty(match.Host.Runtime.Failures);
    }

    private static void AssertAlike(SceneObject again, SceneObject fresh, string when)
    {
        var differences = TreeDifferences.Between(again, fresh);
        Assert.True(differences.Count == 0, $"Handed out again, {when}, against a fresh one:\n{string.Join("\n", differences)}");
    }

    private static Transform ParentFor(GameplayMatch match, string path) => path switch
    {
        GameplayTemplates.BallPath => match.GameStatus.BallsParent.Transform,
        GameplayTemplates.BlockPath => match.GameStatus.BlocksParent.Transform,
        _ => match.GameStatus.PowerUpsParent.Transform,
    };

    // Rests a while (its glow comes), is launched at a block, hits it with a raised damage and is lost under the platform.
    private static SceneObject LiveAsBall(GameplayMatch match, Template template)
    {
        var block = PlaceBlock(match, new Vector2(0f, 2f), health: 100);
        var ball = match.Host.Runtime.Instantiate(template, new Vector3(0f, -2f, 0f), match.GameStatus.BallsParent.Transform);
        var controller = ball.GetComponent<BallController>()!;
        match.WaitUntil("the resting ball starts to glow", () => controller.LaunchGlowTimer >= controller.launchGlowDelay, 8f);
        match.GameStatus.ChangeBallDamageModifier(3);
        controller.LaunchBall(new Vector2(0f, 10f));
        match.WaitUntil("the ball hits the block", () => block.CurrentHealthAmount < 100, 3f);
        Assert.Equal(97, block.CurrentHealthAmount);
        match.Pilot = GameplayMatch.Autopilot.Miss;
        match.WaitUntil("the ball is lost under the platform", () => ball.IsDestroyed, 6f);
        match.Pilot = GameplayMatch.Autopilot.Off;
        match.GameStatus.ChangeBallDamageModifier(1);
        return ball;
    }

    // Arrives with its row, is hit once (it darkens and scores) and broken by a second ball.
    private static SceneObject LiveAsBlock(GameplayMatch match, Template template)
    {
        var health = PlaceBlock(match, new Vector2(1f, 2f), health: 2, template);
        match.StepSeconds(0.5f);
        LaunchBallUpFrom(match, new Vector2(1f, -2f));
        match.WaitUntil("a ball hits the block", () => health.CurrentHealthAmount == 1, 3f);
        LaunchBallUpFrom(match, new Vector2(1f, -2f));
        match.WaitUntil("a second ball breaks the block", () => health.SceneObject.IsDestroyed, 3f);
        return health.SceneObject;
    }

    // Falls and pulses for a while, then a ball flies through it and takes it.
    private static SceneObject LiveAsPickup(GameplayMatch match, Template template)
    {
        var pickup = match.Host.Runtime.Instantiate(template, new Vector3(1f, 1f, 0f), match.GameStatus.PowerUpsParent.Transform);
        match.StepSeconds(0.5f);
        var balls = match.GameStatus.AmountOfBallsInScene;
        LaunchBallUpFrom(match, new Vector2(pickup.Transform.Position.X, -2f));
        match.WaitUntil("a ball takes the pickup", () => pickup.IsDestroyed, 3f);
        Assert.True(match.GameStatus.AmountOfBallsInScene > balls + 1, "the pickup released its balls");
        return pickup;
    }

    private static Health PlaceBlock(GameplayMatch match, Vector2 at, int health, Template? template = null)
    {
        var block = match.Host.Runtime.Instantiate(template ?? match.Waves.blockPrefab, new Vector3(at.X, at.Y, 0f), match.GameStatus.BlocksParent.Transform);
        var blockHealth = block.GetComponent<Health>()!;
        blockHealth.SetupHealth(health);
        return blockHealth;
    }

    // Launched at once, so it never settles over the platform first.
    private static void LaunchBallUpFrom(GameplayMatch match, Vector2 at)
    {
        var ball = match.Host.Runtime.Instantiate(match.GameLoop.ballPrefab, new Vector3(at.X, at.Y, 0f), match.GameStatus.BallsParent.Transform);
        ball.GetComponent<BallController>()!.LaunchBall(new Vector2(0f, 10f));
    }
}
