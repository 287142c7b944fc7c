using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Movement;
using Ostravel.PowerUps;

namespace Ostravel.Game.Tests.PowerUps;

public class PowerUpTests
{
    /// <summary>
    /// The seed is fixed so that random draws, such as the choice of clip, repeat from run to run.
    /// </summary>
    private static TestPlayfield Field(int seed = 1) => TestPlayfield.Load(new PlayfieldSetup { Seed = seed, MatchPieces = true });

    [Theory]
    [InlineData("Extra Ball", true)]
    [InlineData("extra ball", false)] // exact, case-sensitive
    [InlineData("", false)]
    [InlineData("Slow Motion", false)]
    public void A_pickup_template_is_found_again_by_its_identifier(string id, bool found)
    {
        var field = Field();
        // Other templates in the store are no pickups and are passed over.
        field.Host.Runtime.Resources.Add("Balls/Ball", field.BallTemplate);
        field.Host.Runtime.Resources.Add("Blocks/Block", field.BlockTemplate);

        var template = PowerUp.GetPowerUpFromID(field.Host.Runtime.Resources, id);

        Assert.Equal(found ? field.PowerUpTemplate : null, template);
    }

    [Fact]
    public void A_ball_taking_the_pickup_releases_moving_balls_from_its_spot_and_removes_it()
    {
        var field = Field();
        var pickup = field.SpawnPowerUp(new Vector2(0f, 1f));
        pickup.ballsAmountToInstantiate = 3;
        var ball = field.SpawnBall(new Vector2(0f, -1f));
        field.Step();
        ball.SetVelocityDirectly(new Vector2(0f, 10f));

        field.StepUntilDestroyed(pickup.SceneObject, maxSeconds: 1f);
        var released = TestPlayfield.ChildrenOf(field.GameStatus.BallsParent).ConvertAll(b => b.GetComponent<BallMover>()!);
        // The ball that took the pickup may sit under the same parent, so it is taken out before
        // the new ones are counted.
        released.Remove(ball);

        Assert.Equal(3, released.Count);
        Assert.All(released, b =>
        {
            Assert.True(b.IsBallLaunched);
            // The taking ball flies straight up with no horizontal speed, so this also shows that
            // the new balls do not simply copy its velocity.
            Assert.True(b.CurrentVelocity.X != 0f && b.CurrentVelocity.Y != 0f, "released balls leave along a diagonal");
            Assert.Equal(10f, VectorAssert.TotalSpeed(b.CurrentVelocity), 1e-3f);
        });
        Assert.Equal(4, field.GameStatus.AmountOfBallsInScene);
        Assert.Equal(0, field.GameStatus.AmountOfUnlaunchedBalls);
        // The ball that took it carries on unchanged.
        VectorAssert.Near(new Vector2(0f, 10f), ball.CurrentVelocity, 1e-3f);
    }

    // One frame of several physics steps: the balls released inside the pickup are in its area on the next step,
    // before the pickup's removal takes effect at the frame's end; two balls arriving together enter it in one step.
    [Theory]
    [InlineData(1, 0.1f)]
    [InlineData(2, 1f / 60f)]
    [InlineData(2, 0.1f)]
    public void A_pickup_is_spent_by_the_first_ball_that_enters_it(int arriving, float frameTime)
    {
        var field = Field();
        var pickup = field.SpawnPowerUp(new Vector2(0f, 0f));
        pickup.ballsAmountToInstantiate = 3;
        var balls = new List<BallMover>();
        for (var i = 0; i < arriving; i++)
            balls.Add(field.SpawnBall(new Vector2(0f, -0.5f)));
        field.Step();
        foreach (var ball in balls)
            ball.SetVelocityDirectly(new Vector2(0f, 10f));

        field.Host.StepUntil(() => pickup.IsDestroyed, 60, frameTime);

        Assert.Equal(arriving + 3, field.GameStatus.AmountOfBallsInScene);
    }

    [Fact]
    public void Only_a_ball_sets_a_pickup_off()
    {
        var field = Field();
        var pickup = field.SpawnPowerUp(new Vector2(0f, 1f));
        // Placed 0.2 above the pickup so that the two overlap from the start.
        var block = field.SpawnBlock(new Vector2(0f, 1.2f));
        field.Step();
        // Let the pickup meet everything, so only its own test of the tag stands in the way.
        var trigger = pickup.GetComponent<CircleCollider2D>()!;
        // -1 has every bit of the mask set, so no layer is filtered out.
        trigger.CollidesWith = -1;
        block.GetComponent<BoxCollider2D>()!.CollidesWith = -1;

        field.StepSeconds(1f);

        Assert.False(pickup.IsDestroyed);
        Assert.Equal(0, field.GameStatus.AmountOfBallsInScene);
    }

    [Theory]
    [InlineData(3, new[] { 0, 1 })] // the draw stops one short: the last clip never plays
    [InlineData(2, new[] { 0 })]
    [InlineData(1, new[] { 0 })]
    public void A_pickup_plays_one_of_its_clips_but_never_the_last_of_several(int clipCount, int[] expected)
    {
        var field = Field(seed: 21);
        // Each pickup's own draw is heard: the voice limit, which would keep three of the 24, is off.
        field.AudioManager.GamePlayAudioSource.Limiter = null;
        var clips = TestPlayfield.PickupClips[..clipCount];
        var pickups = new List<ExtraBallPowerUp>();
        // All 24 pickups lie on one spot, so a single pass of the ball takes them all and gives 24
        // draws.
        for (var i = 0; i < 24; i++)
        {
            var pickup = field.SpawnPowerUp(new Vector2(0f, 1f));
            pickup.powerUpSFX = clips;
            pickups.Add(pickup);
        }
        var ball = field.SpawnBall(new Vector2(0f, -1f));
        field.Step();
        ball.SetVelocityDirectly(new Vector2(0f, 10f));

        // At a speed of 10 the ball covers 4 units in 0.4 s, twice its distance to the pickups.
        field.StepSeconds(0.4f);

        Assert.All(pickups, p => Assert.True(p.IsDestroyed));
        // Keeps only the pickup clips and turns each into its index in the array, so other sounds
        // do not count.
        var played = field.Audio.Played.Where(p => clips.Contains(p.Clip)).Select(p => Array.IndexOf(clips, p.Clip)).ToList();
        Assert.Equal(24, played.Count);
        // The distinct indices are sorted because they appear in the order played, while the
        // expected ones are ascending.
        Assert.Equal(expected, played.Distinct().Order());
    }

    [Fact]
    public void Pickups_fall_with_the_blocks_and_stand_still_while_paused()
    {
        var field = Field();
        var pickup = field.SpawnPowerUp(new Vector2(1f, 2f));

        field.StepSeconds(2f);
        var y = pickup.Transform.Position.Y;
        // Falling from 2 to 1.5 in 2 s is a speed of 0.25 units per second.
        Assert.Equal(1.5f, y, 0.01f);
        field.Time.TimeScale = 0f;
        field.StepSeconds(2f);
        // Compared exactly, so even the smallest movement during the pause would fail.
        Assert.Equal(y, pickup.Transform.Position.Y);
        Assert.Equal(1f, pickup.Transform.Position.X, 1e-5f);
    }
}
