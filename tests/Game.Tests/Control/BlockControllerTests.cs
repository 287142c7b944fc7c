/*
 * Checks what a block does as it loses health: its colour, score, label, sound and removal, and
 * the warning it gives near the red line. Field builds a playfield with a chosen score multiplier,
 * and Block adds a block with a given health. Most tests then step once before hitting the block,
 * either directly through DecreaseHealth or with a ball. Colour and score are right as soon as the
 * hit returns, whereas removal needs a further step.
 */
using System.Numerics;
using Ostravel.Attributes;
using Ostravel.Control;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Control;

/// <summary>Full blocks: intact colour (0.2, 0.8, 0.4), death colour (0.9, 0.1, 0.1) at half alpha, which the ramp must ignore.</summary>
public class BlockControllerTests
{
    private static TestPlayfield Field(int multiplier = 1) => TestPlayfield.Load(new PlayfieldSetup
    {
        MatchPieces = true,
        ConfigureBlock = block => block.GetComponent<BlockController>()!.scoreIncreaseMultiplier = multiplier,
    });

    /// <summary>
    /// The health set here is the full amount that later hits are measured against, so a block of 4
    /// hit for 1 has a ratio of 0.75.
    /// </summary>
    private static Health Block(TestPlayfield field, int health, Vector2? at = null)
    {
        var block = field.SpawnBlock(at ?? new Vector2(0f, 2f));
        block.SetupHealth(health);
        return block;
    }

    /// <summary>
    /// The score is the health really taken times the multiplier. Health 2 hit for 5 loses only 2
    /// and scores 2, while health 4 hit for 3 at multiplier 2 scores 6 and keeps a ratio of 1/4.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 1, 0.75f, 1, false)]
    [InlineData(2, 5, 1, 0f, 2, true)]     // health below zero is worth nothing
    [InlineData(1, 1, 3, 0f, 3, true)]
    [InlineData(4, 3, 2, 0.25f, 6, false)]
    public void A_hit_darkens_the_block_by_its_health_left_and_scores_the_health_it_took(
        int health, int damage, int multiplier, float ratio, int score, bool dies)
    {
        var field = Field(multiplier);
        var block = Block(field, health);
        field.Step();

        block.DecreaseHealth(damage);

        var intact = TestPlayfield.IntactColor;
        var death = TestPlayfield.DeathColor;
        // A straight blend from the death colour at ratio 0 to the intact colour at 1. At 0.75 red
        // is 0.9 + 0.75 · (0.2 − 0.9) = 0.375.
        var expected = new Color(
            death.R + ratio * (intact.R - death.R),
            death.G + ratio * (intact.G - death.G),
            death.B + ratio * (intact.B - death.B));
        var color = block.GetComponent<SpriteRenderer>()!.Color;
        Assert.Equal(expected.R, color.R, 1e-5f);
        Assert.Equal(expected.G, color.G, 1e-5f);
        Assert.Equal(expected.B, color.B, 1e-5f);
        Assert.Equal(1f, color.A);
        Assert.Equal(score, field.ScoreSystem.CurrentScore);
        Assert.False(block.IsDestroyed); // not before the end of the frame
        field.Step();
        Assert.Equal(dies, block.IsDestroyed);
        var crunches = field.Audio.Played.Count(p => TestPlayfield.BlockDestroyedClips.Contains(p.Clip));
        Assert.Equal(dies ? 1 : 0, crunches);
    }

    [Fact]
    public void A_block_of_n_health_is_worth_n_times_the_multiplier_whatever_the_hits()
    {
        var field = Field(multiplier: 2);
        var block = Block(field, 5);
        field.Step();

        block.DecreaseHealth(2);
        Assert.Equal(4, field.ScoreSystem.CurrentScore); // hit by hit, not at the end
        block.DecreaseHealth(2);
        // Only 1 health is left for this hit of 2, so the scores run 4 + 4 + 2 = 10, not 12.
        block.DecreaseHealth(2);
        field.Step();

        Assert.Equal(10, field.ScoreSystem.CurrentScore);
        Assert.True(block.IsDestroyed);
    }

    [Fact]
    public void A_ball_breaking_a_block_scores_and_its_label_follows_every_hit()
    {
        var field = Field();
        var block = Block(field, 12, new Vector2(0f, 2f));
        var label = block.SceneObject.GetComponentInChildren<TextLabel>()!;
        var ball = field.SpawnBall(new Vector2(0f, 0f));
        field.Step();
        Assert.Equal("12", label.Text);

        ball.SetVelocityDirectly(new Vector2(0f, 10f));
        // At speed 10 the ball covers 3 units, enough to reach the block and rebound but not to
        // come back for a second hit.
        field.StepSeconds(0.3f);

        Assert.Equal(11, block.CurrentHealthAmount);
        Assert.Equal("11", label.Text);
        Assert.Equal(1, field.ScoreSystem.CurrentScore);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(1.01f, false)]
    [InlineData(0.3f, true)]
    public void A_block_within_the_buffer_above_the_red_line_warns_and_makes_the_line_blink(float heightAboveLine, bool warns)
    {
        // Time is stopped before the block is made so that its height stays exact. At a fall of
        // 0.25 per second, the block at 1.01 would drift into the buffer of 1 after 0.04 seconds.
        var field = Field();
        field.Step();
        field.Time.TimeScale = 0f; // blocks stand still, warnings still switch
        var block = Block(field, 3, new Vector2(1f, TestPlayfield.RedLineY + heightAboveLine));
        var animator = block.GetComponent<AnimationController>()!;
        var line = field.RedLine.GetComponent<AnimationController>()!;

        field.Step(3);

        Assert.Equal(warns, animator.GetBool(BlockController.SHOULD_WARN_ANIMATION_FLAG));
        // The line is triggered again in each frame with a block in the buffer, hence 3 for three
        // steps, whereas the block's own warning is a flag that stays set.
        Assert.Equal(warns ? 3 : 0, line.TriggerCount(RedLineController.BLINK_ANIMATION_TRIGGER));
        Assert.Equal(TestPlayfield.RedLineY + heightAboveLine, block.Transform.Position.Y);

        // Lifted well clear of the buffer, the block must drop its warning in the next frame, even
        // with time stopped.
        block.Transform.Position = new Vector3(1f, TestPlayfield.RedLineY + 3f, 0f);
        field.Step();
        Assert.False(animator.GetBool(BlockController.SHOULD_WARN_ANIMATION_FLAG));
    }

    [Fact]
    public void While_paused_blocks_stand_still_but_their_labels_keep_up()
    {
        var field = Field();
        var block = Block(field, 6);
        field.StepSeconds(1f);
        var y = block.Transform.Position.Y;
        // Blocks sink 0.25 in one second of running time. This shows the block was moving before
        // the pause, so standing still afterwards means something.
        Assert.Equal(2f - 0.25f, y, 0.01f);

        field.Time.TimeScale = 0f;
        block.DecreaseHealth(2);
        field.StepSeconds(1f);

        Assert.Equal(y, block.Transform.Position.Y);
        Assert.Equal("4", block.SceneObject.GetComponentInChildren<TextLabel>()!.Text);
    }
}
