using System.Numerics;
using System.Text.Json.Nodes;
using Ostravel.Attributes;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Saving;

/// <summary>
/// A match saved in the middle of play and a fresh start over the same data directory: the field comes back as it
/// was drawn when it was saved (rows, colours, the platform and the ball resting on it), waits so for the tap, and
/// then goes on as the saved match would have.
/// </summary>
public class RestoredFieldTests
{
    private const float Step = GameplayMatch.FrameTime;

    private static AnimationLook LookOf(Component component) => component.GetComponent<AnimationController>()!.Look;

    private static Color ColorOf(Component component) => component.GetComponent<SpriteRenderer>()!.Color;

    /// <summary>Where a block is drawn: its place, moved by whatever its animations do to it.</summary>
    private static Vector2 DrawnAt(Health block) =>
        new Vector2(block.Transform.Position.X, block.Transform.Position.Y) + LookOf(block).Shift;

    private static Color HealthColor(float ratio) =>
        Color.Lerp(TestPlayfield.DeathColor.WithAlpha(1f), TestPlayfield.IntactColor.WithAlpha(1f), ratio);

    /// <summary>
    /// A match started as a returning player starts it and played without a launch, so nothing breaks: rows come
    /// every 4 s, and after 9.5 s three of them stand settled on the field.
    /// </summary>
    private static GameplayMatch Playing(string dataDirectory, float seconds = 9.5f)
    {
        var match = new GameplayMatch(seed: 3, dataDirectory: dataDirectory);
        match.Step();
        match.Perks.ArePerksUsed = true;
        match.GameLoop.StartGame();
        match.StepSeconds(seconds);
        return match;
    }

    [Fact]
    public void Restored_rows_are_drawn_at_their_saved_heights_while_the_match_waits_and_sink_on_from_there()
    {
        using var data = new TemporaryDirectory();
        List<Vector2> saved;
        using (var first = Playing(data.Path))
        {
            Assert.All(first.Blocks, b => Assert.True(LookOf(b).IsIdentity, "The rows had not settled before the save."));
            saved = first.Blocks.ConvertAll(DrawnAt);
            first.Host.SendToBackground();
        }
        Assert.True(saved.Count >= 3, $"Only {saved.Count} blocks were saved.");

        using var second = new GameplayMatch(seed: 8, dataDirectory: data.Path);
        second.Step();
        for (var frame = 0; frame < 20; frame++)
        {
            Assert.Equal(saved, second.Blocks.ConvertAll(DrawnAt));
            second.Step();
        }
        // A row on the field is not a row arriving: no arrival is heard for it either.
        Assert.DoesNotContain(second.Audio.Played, p => p.Clip == GameplaySounds.RowArrival);

        second.GameLoop.StartGame();
        for (var frame = 1; frame <= 25; frame++)
        {
            second.Step();
            var restored = second.Blocks.Take(saved.Count).Select(DrawnAt).ToList();
            for (var i = 0; i < saved.Count; i++)
            {
                Assert.Equal(saved[i].X, restored[i].X, 1e-4f);
                Assert.Equal(saved[i].Y - GameplayLayout.BlockSpeed * Step * frame, restored[i].Y, 1e-3f);
            }
        }
    }

    [Fact]
    public void A_damaged_block_comes_back_in_the_colour_of_its_health_and_darkens_on_from_there()
    {
        using var data = new TemporaryDirectory();
        Vector3 hitAt, untouchedAt;
        Color hitColor;
        using (var first = Playing(data.Path))
        {
            var hit = first.Blocks[0];
            hit.SetupHealth(4);
            hit.DecreaseHealth(1);
            first.Step();
            hitAt = hit.Transform.Position;
            hitColor = ColorOf(hit);
            untouchedAt = first.Blocks[1].Transform.Position;
            Assert.Equal(HealthColor(0.75f), hitColor);
            first.Host.SendToBackground();
        }

        using var second = new GameplayMatch(seed: 8, dataDirectory: data.Path);
        second.Step();
        var restored = second.Blocks.Single(b => b.Transform.Position == hitAt);
        Assert.Equal(3, restored.CurrentHealthAmount);
        Assert.Equal(0.75f, restored.CurrentToStartHealthRatio);
        Assert.Equal(hitColor, ColorOf(restored));
        Assert.Equal(TestPlayfield.IntactColor, ColorOf(second.Blocks.Single(b => b.Transform.Position == untouchedAt)));

        second.GameLoop.StartGame();
        var score = second.Score.CurrentScore;
        restored.DecreaseHealth(1);
        Assert.Equal(HealthColor(0.5f), ColorOf(restored));
        Assert.Equal(score + 1, second.Score.CurrentScore);
    }

    [Theory]
    [InlineData(false, -1.6f, 0f)]
    [InlineData(true, 1.1f, 0f)]
    // The finger moved the platform in the frame before the save: the resting ball had not caught up with it yet.
    [InlineData(false, -0.4f, 0.9f)]
    public void The_platform_comes_back_where_it_was_with_the_resting_ball_on_it_until_the_tap(bool longPlatform, float x, float lastMove)
    {
        using var data = new TemporaryDirectory();
        float platformX;
        using (var first = new GameplayMatch(seed: 5, dataDirectory: data.Path))
        {
            first.Step();
            first.Perks.ArePerksUsed = true;
            if (longPlatform)
                first.Perks.ActivateLongPlatform();
            first.GameLoop.StartGame();
            first.ActivePlatformMover.MoveToPosition(new Vector2(x, 0f));
            first.Step(3);
            if (lastMove != 0f)
            {
                first.ActivePlatformMover.MoveToPosition(new Vector2(x + lastMove, 0f));
                first.Step();
            }
            platformX = first.ActivePlatformMover.Transform.Position.X;
            var ball = Assert.Single(first.Balls);
            Assert.False(ball.IsBallLaunched);
            Assert.Equal(x, ball.Transform.Position.X, 1e-4f);
            first.Host.SendToBackground();
        }
        Assert.Equal(x + lastMove, platformX, 1e-4f);

        using var second = new GameplayMatch(seed: 8, dataDirectory: data.Path);
        second.Step();
        Assert.Equal(longPlatform, second.GameStatus.longPlatform.ActiveSelf);
        var platform = second.ActivePlatformMover.Transform;
        var resting = Assert.Single(second.Balls);
        Assert.False(resting.IsBallLaunched);
        for (var frame = 0; frame < 50; frame++)
        {
            Assert.Equal(platformX, platform.Position.X, 1e-4f);
            Assert.Equal(platformX, resting.Transform.Position.X, 1e-4f);
            Assert.Equal(GameplayLayout.BallRestY, resting.Transform.Position.Y, 1e-4f);
            second.Step();
        }

        second.GameLoop.StartGame();
        second.Step(5);
        Assert.Equal(platformX, platform.Position.X, 1e-4f);
        Assert.Equal(platformX, resting.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void A_save_written_before_the_platform_and_full_health_were_kept_restores_as_such_saves_always_did()
    {
        using var data = new TemporaryDirectory();
        string path;
        Vector3 hitAt;
        using (var first = Playing(data.Path))
        {
            first.ActivePlatformMover.MoveToPosition(new Vector2(-1.2f, 0f));
            first.Step(3);
            var hit = first.Blocks[0];
            hit.SetupHealth(4);
            hit.DecreaseHealth(1);
            first.Step();
            hitAt = hit.Transform.Position;
            first.Host.SendToBackground();
            path = first.SaveFilePath;
        }
        var file = JsonNode.Parse(File.ReadAllText(path))!;
        var entities = file["state"]!["map"]!;
        Assert.True(entities[GameplayScene.GameStatusEntityID]!["map"]!["Ostravel.Core.GameStatus"]!["fields"]!.AsObject().Remove("activePlatformX"));
        var blocks = entities[GameplayScene.WavesEntityID]!["map"]!["Ostravel.GameManagement.WaveManager"]!["fields"]!["blockSaveInfos"]!.AsArray();
        Assert.All(blocks, b => Assert.True(b!.AsObject().Remove("startingHealthPoints")));
        File.WriteAllText(path, file.ToJsonString());

        using var second = new GameplayMatch(seed: 8, dataDirectory: data.Path);
        second.Step();

        Assert.False(File.Exists(path + ".corrupt"));
        Assert.Equal(blocks.Count, second.Blocks.Count);
        // Such a save knows no platform place: the platform stands where the scene puts it, the ball resting on it.
        Assert.Equal(0f, second.ActivePlatformMover.Transform.Position.X);
        Assert.Equal(0f, Assert.Single(second.Balls).Transform.Position.X, 1e-4f);
        // Nor a block's full health: its health as saved counts as full.
        var restored = second.Blocks.Single(b => b.Transform.Position == hitAt);
        Assert.Equal(3, restored.CurrentHealthAmount);
        Assert.Equal(1f, restored.CurrentToStartHealthRatio);
        Assert.All(second.Blocks, b => Assert.Equal(TestPlayfield.IntactColor, ColorOf(b)));
    }

    [Fact]
    public void A_save_holding_fields_of_a_later_build_restores_what_this_build_knows_of_it()
    {
        // Earlier builds read the fields they know by name and pass over the rest: that is how the platform's place
        // and a block's full health were added, and how the next field will be.
        using var data = new TemporaryDirectory();
        string path;
        Vector3 platform;
        using (var first = Playing(data.Path))
        {
            first.ActivePlatformMover.MoveToPosition(new Vector2(0.7f, 0f));
            first.Step(3);
            first.Host.SendToBackground();
            path = first.SaveFilePath;
            platform = first.ActivePlatformMover.Transform.Position;
        }
        var file = JsonNode.Parse(File.ReadAllText(path))!;
        var entities = file["state"]!["map"]!;
        entities[GameplayScene.GameStatusEntityID]!["map"]!["Ostravel.Core.GameStatus"]!["fields"]!["platformTilt"] = 12.5f;
        foreach (var block in entities[GameplayScene.WavesEntityID]!["map"]!["Ostravel.GameManagement.WaveManager"]!["fields"]!["blockSaveInfos"]!.AsArray())
            block!["crackPattern"] = 3;
        File.WriteAllText(path, file.ToJsonString());

        using var second = new GameplayMatch(seed: 8, dataDirectory: data.Path);
        second.Step();

        Assert.False(File.Exists(path + ".corrupt"));
        Assert.True(second.Blocks.Count >= 3);
        Assert.Equal(platform, second.ActivePlatformMover.Transform.Position);
    }

    [Fact]
    public void A_restored_match_goes_on_as_the_saved_one_would_have_its_rows_sinking_from_their_places_at_their_pace()
    {
        using var data = new TemporaryDirectory();
        // Saved late, with the lowest row a little over a second above the red line and the next row due in 1.5 s.
        using var first = Playing(data.Path, seconds: 26.5f);
        first.Host.SendToBackground();
        first.Host.BringToForeground();
        Assert.False(first.GameStatus.IsGameOver);
        using var second = new GameplayMatch(seed: 8, dataDirectory: data.Path);
        second.Step();
        second.GameLoop.StartGame();
        Assert.Equal(first.Blocks.ConvertAll(b => b.Transform.Position), second.Blocks.ConvertAll(b => b.Transform.Position));

        var saved = first.Blocks.Count;
        var rows = (First: new List<int>(), Second: new List<int>());
        for (var frame = 1; frame <= 300 && !first.GameStatus.IsGameOver; frame++)
        {
            var before = (first.Blocks.Count, second.Blocks.Count);
            first.Step();
            second.Step();
            if (first.Blocks.Count > before.Item1)
                rows.First.Add(frame);
            if (second.Blocks.Count > before.Item2)
                rows.Second.Add(frame);
            for (var i = 0; i < saved; i++)
                Assert.Equal(first.Blocks[i].Transform.Position, second.Blocks[i].Transform.Position);
            Assert.Equal(first.GameStatus.IsGameOver, second.GameStatus.IsGameOver);
        }
        Assert.NotEmpty(rows.First);
        Assert.Equal(rows.First, rows.Second);
    }
}
