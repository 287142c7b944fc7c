/*
 * Measures colours the way a player sees them, so that meaning survives without hue. The pickup
 * tests compare WCAG contrast ratios from Ratio, one on pickups instantiated in a running match
 * and one on the template colours alone. The block test samples the blend between the two end
 * colours and needs no match.
 */
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.UI;

/// <summary>Meaning on the field never rests on colour alone: pickups carry their count, blocks keep a colour all the way down.</summary>
public class PlayfieldMarksTests
{
    [Theory]
    [InlineData(GameplayTemplates.ExtraBallPath, "+1")]
    [InlineData(GameplayTemplates.TripleBallPath, "+3")]
    public void A_pickup_carries_the_number_of_balls_it_gives_readable_on_its_fill(string path, string mark)
    {
        using var match = new GameplayMatch();
        var pickup = match.Host.Runtime.Instantiate(match.Host.Runtime.Resources.Load(path)!, System.Numerics.Vector3.Zero, match.GameStatus.PowerUpsParent.Transform);
        var label = pickup.GetComponentInChildren<TextLabel>()!;
        Assert.Equal(GameplayTemplates.PickupMark, label.SceneObject.Name);
        Assert.Equal(mark, label.Text);
        var fill = pickup.GetComponent<SpriteRenderer>()!.Color;
        Assert.True(Ratio(label.Color, fill) >= 4.5f, $"{mark} reads at {Ratio(label.Color, fill):F2}:1 on its pickup");
    }

    [Fact]
    public void The_two_pickups_differ_in_lightness_not_only_in_hue()
    {
        Assert.True(Ratio(GameplayTemplates.ExtraBallColor, GameplayTemplates.TripleBallColor) >= 3f);
    }

    [Fact]
    public void A_block_keeps_a_saturated_colour_at_every_health_between_its_ends()
    {
        // Twenty-one samples, 5 % apart, include both ends: step 0 is the death colour, step 20
        // the intact one.
        for (var step = 0; step <= 20; step++)
        {
            var c = Color.Lerp(GameplayTemplates.BlockDeathColor, GameplayTemplates.BlockIntactColor, step / 20f);
            var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
            // HSV saturation: a colour of (0.8, 0.2, 0.4) gives (0.8 - 0.2) / 0.8 = 0.75, while a
            // grey gives 0.
            var saturation = (max - MathF.Min(c.R, MathF.Min(c.G, c.B))) / max;
            Assert.True(saturation >= 0.5f, $"at {step * 5} % of the way the block's colour {c} has saturation {saturation:F2}");
        }
    }

    /// <summary>
    /// The order of the arguments does not matter, as the lighter colour is put on top: equal
    /// colours give 1, black and white 1.05 / 0.05 = 21.
    /// </summary>
    private static float Ratio(Color a, Color b)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
