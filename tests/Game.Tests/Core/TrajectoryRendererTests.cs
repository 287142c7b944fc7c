/*
 * Checks the aiming line's length, direction, sounds and behaviour during a pause. ShowLine and
 * HideLine take a flag that chooses a smooth change or an instant one. A smooth change takes ten
 * steps of 0.02 s, and the first runs inside the call itself, so nine more frames finish it. The
 * line is drawn along its own x axis, while its transform supplies the start point and the angle.
 */
using System.Numerics;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Core;

/// <summary>The aiming line is 3 long and grows or shrinks over 1 / 5 s = 0.2 s of game time.</summary>
public class TrajectoryRendererTests
{
    private static TestPlayfield Field()
    {
        var field = TestPlayfield.Load();
        field.Step();
        return field;
    }

    /// <summary>
    /// The second point lies on the line's own x axis, so its X is the length whatever the angle. A
    /// hidden line has no points and counts as 0.
    /// </summary>
    private static float Length(TestPlayfield field) =>
        field.AimingLine.PositionCount == 2 ? field.AimingLine.GetPosition(1).X : 0f;

    [Fact]
    public void Aiming_for_a_second_grows_the_line_once_with_one_whoosh_then_only_turns_it()
    {
        var field = Field();
        var line = field.TrajectoryRenderer;
        var lengths = new List<float>();
        for (var frame = 0; frame < 50; frame++)
        {
            var angle = frame * 0.02f;
            line.ShowLine(new Vector2(0.5f, -4f), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 10f, true);
            // Measured after the call but before the frame, so index n holds the length after n +
            // 1 steps.
            lengths.Add(Length(field));
            field.Step();
        }

        Assert.Equal(1, field.Audio.Count(TestPlayfield.WhooshIn));
        Assert.Equal(0, field.Audio.Count(TestPlayfield.WhooshOut));
        Assert.Equal(0.3f, lengths[0], 4);   // the first step runs inside the call
        Assert.Equal(3f, lengths[9], 4);     // 0.2 s in
        // ShowLine goes on being called with a new angle each frame; a line that is already shown
        // only turns and does not start growing again.
        Assert.All(lengths.Skip(10), l => Assert.Equal(3f, l, 4));
        Assert.Equal(new Vector3(0.5f, -4f, 0f), field.TrajectoryRenderer.Transform.Position);
        Assert.Equal(0f, field.AimingLine.GetPosition(0).Length());
    }

    [Fact]
    public void Hiding_shrinks_from_the_current_length_and_showing_again_mid_shrink_grows_from_nothing()
    {
        var field = Field();
        var line = field.TrajectoryRenderer;
        var aim = new Vector2(-5f, 5f);
        line.ShowLine(Vector2.Zero, aim, true);
        field.Step(20);

        line.HideLine(true);
        line.HideLine(true); // already shrinking: no second whoosh
        field.Step(4);
        // One step inside the call and four frames make five of ten, so half of the length is
        // left: 1.5.
        Assert.Equal(3f * (1f - 0.5f), Length(field), 3);
        Assert.Equal(1, field.Audio.Count(TestPlayfield.WhooshOut));

        line.ShowLine(Vector2.Zero, aim, true);
        // The new growth starts from zero, so its first step gives 0.3 and does not continue from
        // 1.5.
        Assert.Equal(0.3f, Length(field), 3);
        Assert.Equal(2, field.Audio.Count(TestPlayfield.WhooshIn));
        field.Step(20);
        Assert.Equal(3f, Length(field), 3);

        line.HideLine(true);
        field.Step(10);
        Assert.Equal(0, field.AimingLine.PositionCount);
        Assert.Equal(2, field.Audio.Count(TestPlayfield.WhooshOut));
    }

    [Fact]
    public void An_instant_hide_clears_at_once_without_a_sound_and_a_smooth_hide_of_nothing_does_nothing()
    {
        var field = Field();
        var line = field.TrajectoryRenderer;
        line.HideLine(true);
        Assert.Empty(field.Audio.Played);

        line.ShowLine(Vector2.Zero, new Vector2(3f, 7f), true);
        field.Step(3);
        line.HideLine(false);
        Assert.Equal(0, field.AimingLine.PositionCount);
        field.Step(20);
        // The instant hide also ended the growth; otherwise these 20 frames would have brought the
        // line back.
        Assert.Equal(0, field.AimingLine.PositionCount);
        Assert.Equal(0, field.Audio.Count(TestPlayfield.WhooshOut));
    }

    [Fact]
    public void An_instant_hide_during_a_shrink_leaves_the_line_empty_until_the_shrink_ends()
    {
        var field = Field();
        var line = field.TrajectoryRenderer;
        line.ShowLine(Vector2.Zero, new Vector2(0f, 10f), false);
        line.HideLine(true);
        field.Step(2);
        line.HideLine(false);
        // Together with the step inside HideLine and the two frames before, this passes the ten
        // steps of the shrink, none of which may redraw the cleared line.
        field.Step(12);
        Assert.Equal(0, field.AimingLine.PositionCount);
        // The shrink has ended: a smooth show grows the line with its whoosh.
        line.ShowLine(Vector2.Zero, new Vector2(0f, 10f), true);
        Assert.Equal(2, field.AimingLine.PositionCount);
    }

    [Theory]
    [InlineData(-5f, 5f, 135f)]
    [InlineData(2f, 8f, 75.96376f)]
    [InlineData(0f, 10f, 90f)]
    [InlineData(-8f, 2f, 165.96376f)]
    public void The_line_points_along_the_launch_velocity(float vx, float vy, float degrees)
    {
        var field = Field();
        field.TrajectoryRenderer.ShowLine(new Vector2(1f, -4f), new Vector2(vx, vy), false);
        // The angle is measured anticlockwise from the x axis: (−5, 5) gives 135 degrees, and (2,
        // 8) gives atan(8 / 2) = 75.964.
        Assert.Equal(degrees, field.TrajectoryRenderer.Transform.Rotation, 3);
        var tip = field.AimingLine.GetWorldPosition(1);
        // Only the direction of the velocity counts. The tip is 3 from the start whatever the
        // speed.
        var expected = new Vector2(1f, -4f) + Vector2.Normalize(new Vector2(vx, vy)) * 3f;
        Assert.Equal(expected.X, tip.X, 3);
        Assert.Equal(expected.Y, tip.Y, 3);
    }

    [Fact]
    public void The_line_starts_hidden_and_a_launch_removes_it_without_a_whoosh_out()
    {
        var field = TestPlayfield.Load(new PlayfieldSetup
        {
            ConfigureScene = (_, playfield) =>
            {
                var line = playfield.TrajectoryRenderer.GetComponent<Ostravel.Engine.LineRenderer>()!;
                // Gives the line two points before the first frame, so the assertion below shows
                // that start-up clears it.
                line.PositionCount = 2;
                line.SetPosition(1, new Vector3(3f, 0f, 0f));
            },
        });
        var ball = field.SpawnBall(new Vector2(0f, -1f));
        field.Step();
        Assert.Equal(0, field.AimingLine.PositionCount);

        field.Drag(new Vector2(0f, -1f), new Vector2(1f, -3f));
        Assert.True(ball.IsBallLaunched);
        // Lasts 0.3 s, longer than a whole shrink, so a late whoosh out would be recorded by then.
        field.Step(15);
        Assert.Equal(1, field.Audio.Count(TestPlayfield.WhooshIn));
        Assert.Equal(0, field.Audio.Count(TestPlayfield.WhooshOut));
    }

    [Fact]
    public void The_line_stands_still_while_the_game_is_paused()
    {
        var field = Field();
        field.TrajectoryRenderer.ShowLine(Vector2.Zero, new Vector2(4f, 6f), true);
        field.Time.TimeScale = 0f;
        field.Step(30);
        // Only the step inside the call has run; the paused frames add nothing.
        Assert.Equal(0.3f, Length(field), 4);
        field.Time.TimeScale = 1f;
        // These nine frames and the step inside the call make the ten that full length needs.
        field.Step(9);
        Assert.Equal(3f, Length(field), 4);
    }
}
