using System.Numerics;
using Ostravel.App.Tests.Pictures;
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.GameManagement;
using Ostravel.UI.Guides;

namespace Ostravel.App.Tests;

/// <summary>
/// The field as a player with protanopia sees it: the two pickups stay apart by lightness and by their marks.
/// With OSTRAVEL_PICTURES set to a folder, the picture (the field as drawn beside the same simulated) is written
/// there as protan-field.png: the README's is docs/screenshots/protan-field.png.
/// </summary>
public sealed class ColourVisionTests
{
    [Fact]
    public void The_two_pickups_stay_apart_and_marked_for_protan_vision()
    {
        using var picture = new ScreenPicture("en", null);
        var host = picture.Host;
        host.Step(5);
        host.Find<PerksManager>().ArePerksUsed = true;
        host.Find<StartGameGuideUI>().ProcessClicking();
        // Rows come down and the ball breaks into them for a while, so blocks of several healths show.
        host.Step(60 * 3);
        host.Find<BallLaunchGuideUI>().ProcessClicking();
        host.Step(60 * 16);
        var status = host.Find<GameStatus>();
        var extra = host.Runtime.Instantiate(host.Runtime.Resources.Load(GameplayTemplates.ExtraBallPath)!, new Vector3(-1f, -1.5f, 0f), status.PowerUpsParent.Transform);
        var triple = host.Runtime.Instantiate(host.Runtime.Resources.Load(GameplayTemplates.TripleBallPath)!, new Vector3(1f, -1.5f, 0f), status.PowerUpsParent.Transform);
        host.Step();
        picture.Compose();

        var marks = picture.Labels.Where(l => l.Text is "+1" or "+3").Select(l => l.Text).Distinct().Order().ToList();
        Assert.Equal(["+1", "+3"], marks);
        var seenExtra = ColourVision.Protan(Fill(picture, extra));
        var seenTriple = ColourVision.Protan(Fill(picture, triple));
        Assert.True(ColourVision.DeltaE(seenExtra, seenTriple) > 30f, $"protan: {seenExtra} and {seenTriple} differ by only {ColourVision.DeltaE(seenExtra, seenTriple):F1}");
        Assert.True(Contrast.Ratio(seenExtra, seenTriple) >= 2f, $"protan: the pickups' lightness differs by only {Contrast.Ratio(seenExtra, seenTriple):F2}:1");

        if (Environment.GetEnvironmentVariable("OSTRAVEL_PICTURES") is { Length: > 0 } folder)
        {
            var raster = picture.Raster;
            var width = raster.Width;
            Assert.True(PictureFile.Write(Path.Combine(folder, "protan-field.png"), width * 2 + 10, raster.Height, (x, y) =>
                x < width ? raster.At(x, y) : x < width + 10 ? (1f, 1f, 1f) : ColourVision.Protan(raster.At(x - width - 10, y))));
        }
    }

    /// <summary>The drawn colour a little off the pickup's centre, clear of its mark.</summary>
    private static (float R, float G, float B) Fill(ScreenPicture picture, SceneObject pickup)
    {
        var camera = picture.Host.Runtime.MainCamera!;
        var centre = pickup.Transform.Position;
        var screen = camera.WorldToScreen(new Vector2(centre.X, centre.Y + GameplayLayout.PickupRadius * 0.75f));
        return picture.Raster.At((int)screen.X, (int)screen.Y);
    }
}
