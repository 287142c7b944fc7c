using Ostravel.Content;
using Ostravel.Content.Screens;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.App.Tests;

/// <summary>The app's icon is drawn in the colours the match itself uses.</summary>
public sealed class GameIconTests
{
    [Fact]
    public void The_icon_shows_the_field_the_blocks_ends_and_the_ball_in_the_game_s_own_colours()
    {
        var image = GameIcon.Image(256);
        try
        {
            // Points on the 256-pixel grid: the field's corner, a block of each row, the ball.
            Assert.Equal(Hex(ScreenStyle.PlayfieldBackground), Hex(Rl.GetImageColor(image, 20, 230)));
            Assert.Equal(Hex(GameplayTemplates.BlockIntactColor), Hex(Rl.GetImageColor(image, 59, 60)));
            Assert.Equal(Hex(GameplayTemplates.BlockDeathColor), Hex(Rl.GetImageColor(image, 59, 140)));
            Assert.Equal(Hex(GameplayTemplates.BallColor), Hex(Rl.GetImageColor(image, 150, 172)));
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    private static string Hex(Ostravel.Engine.Color c) =>
        $"#{(int)(c.R * 255f + 0.5f):X2}{(int)(c.G * 255f + 0.5f):X2}{(int)(c.B * 255f + 0.5f):X2}";

    private static string Hex(Raylib_cs.Color c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";
}
