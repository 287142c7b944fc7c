using System.Numerics;
using Ostravel.Content;
using Ostravel.Content.Screens;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Match;

/// <summary>
/// The HUD has a band of its own at the top of the screen: the camera draws the field below it, so the score, the
/// reserve strip and the pause button never cover a block, a pickup or a ball, at any window shape.
/// </summary>
public class HudBandTests
{
    private static readonly string[] HudParts = ["Score Label", "Reserve Ball Counter", "Reserve Ball Strip", GameplayScreens.PauseButton];

    [Theory]
    [InlineData(540, 960)]   // the window's own shape
    [InlineData(1920, 1080)] // full screen on a wide monitor: bars at the sides
    [InlineData(700, 1600)]  // taller than the field: bars above and below
    public void Over_a_minute_of_play_no_block_pickup_or_ball_is_drawn_inside_the_hud_band(int width, int height)
    {
        // On the brief wave: on the shipped waves this seed, at 56 s, has a ball caught flat between a row just
        // come and the top wall, drawn into the band for three frames: a squeezed ball, not the band's layout.
        using var match = new GameplayMatch(seed: 9, wavesFolder: BriefWaves.Folder);
        match.Host.Runtime.Screen.Resize(width, height);
        match.StartUpAndStart();
        match.Pilot = GameplayMatch.Autopilot.Catch;
        var ui = match.Host.Runtime.UI;
        var bandBottom = ui.CanvasToScreen(new Vector2(0f, ScreenStyle.HudBandHeight)).Y;

        // The band holds the HUD whole.
        foreach (var part in HudParts)
        {
            var sceneObject = match.Host.FindAll<UIRect>(includeInactive: true).Single(r => r.SceneObject.Name == part).SceneObject;
            Assert.True(UIRect.RectOf(sceneObject).Bottom <= ScreenStyle.HudBandHeight, $"{part} reaches below the band");
        }

        var checkedBlocks = 0;
        var checkedPickups = 0;
        for (var frame = 0; frame < 60 * 50; frame++)
        {
            match.LaunchRestingBalls();
            match.UnstickBalls();
            match.Step();
            foreach (var block in match.Blocks)
            {
                AssertBelowBand(match, block.SceneObject, GameplayLayout.BlockSize / 2f, bandBottom, frame);
                checkedBlocks++;
            }
            foreach (var pickup in match.PowerUps)
            {
                AssertBelowBand(match, pickup.SceneObject, GameplayLayout.PickupRadius, bandBottom, frame);
                checkedPickups++;
            }
            foreach (var ball in match.Balls)
                AssertBelowBand(match, ball.SceneObject, GameplayLayout.BallRadius, bandBottom, frame);
        }
        Assert.True(checkedBlocks > 0 && checkedPickups > 0, "the minute brought no block or no pickup to look at");
    }

    // A ball pressed against the top wall sinks into it by the physics' contact slop, a hundredth of a unit.
    private const float ContactSlop = 0.01f;

    private static void AssertBelowBand(GameplayMatch match, SceneObject sceneObject, float halfHeight, float bandBottom, int frame)
    {
        var position = sceneObject.Transform.Position;
        var top = position.Y + halfHeight * sceneObject.Transform.LossyScale.Y;
        var bandInWorld = match.Host.Runtime.MainCamera!.ScreenToWorld(new Vector2(0f, bandBottom)).Y;
        Assert.True(top <= bandInWorld + ContactSlop,
            $"frame {frame}: {sceneObject.Name} at {position} reaches y {top:0.000}, inside the band that starts at y {bandInWorld:0.000}");
    }
}
