/*
 * Plays the match headless at three screen sizes and, on sampled frames, compares the box of each
 * block number with the rectangle of each guide showing, both in window coordinates. Guides are
 * tapped away and balls are missed along the way, so that different guides come up. The totals
 * checked at the end keep a run without numbers or guides from passing with nothing compared.
 */
using System.Numerics;
using Ostravel.App.Tests.Pictures;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Ostravel.Control;
using Ostravel.GameManagement;
using Ostravel.Movement;
using Ostravel.UI.Guides;

namespace Ostravel.App.Tests;

/// <summary>The guides leave the field clear: no block's number is ever under a guide that shows.</summary>
public sealed class GuideClearanceTests
{
    // Portrait phone, tall phone at full size, landscape desktop.
    [Theory]
    [InlineData(405, 720)]
    [InlineData(1080, 2340)]
    [InlineData(1280, 720)]
    public void No_block_number_is_under_a_guide_in_a_minute_of_play(int width, int height)
    {
        using var picture = new ScreenPicture("en", null, width, height);
        var host = picture.Host;
        host.Step(5);
        host.Find<PerksManager>().ArePerksUsed = true;
        host.Find<StartGameGuideUI>().ProcessClicking();
        var guides = host.FindAll<GuideUI>().ToList();
        var upFor = new Dictionary<GuideUI, int>();
        var numbersSeen = 0;
        var guidesSeen = new HashSet<string>();
        // 3600 frames are a minute at 60 a second. Balls are missed on frames 599, 1199 and so on
        // up to 3599, six times.
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            host.Step();
            // A player who waits a little at each guide, then taps it: every guide of play comes up in turn.
            foreach (var guide in guides)
            {
                // Counts consecutive frames in which the guide takes taps and drops to 0 when it
                // does not. Testing for exactly 150 gives one tap per showing, since the count
                // then runs on to 151 and beyond.
                upFor[guide] = guide.TakesTaps ? upFor.GetValueOrDefault(guide) + 1 : 0;
                if (upFor[guide] == 150)
                    host.TapCanvas(UIRect.RectOf(guide.SceneObject).Center);
            }
            // Every so often the player misses a ball: it drops past the platform.
            if (frame % 600 == 599)
                MissBalls(host);
            // The game advances on each frame, but drawing and comparing happen on one in four,
            // 900 times in all.
            if (frame % 4 != 0)
                continue;
            picture.Draw();
            var shown = guides.Where(g => g.SceneObject.ActiveInHierarchy && g.panelGroup.EffectiveOpacity > 0f)
                .Select(g => (g.SceneObject.Name, Rect: picture.ToWindow(UIRect.RectOf(g.SceneObject)))).ToList();
            // Labels whose first quad comes before the UI's first quad belong to the field;
            // without this filter a guide's own text would count as lying under it.
            foreach (var label in picture.Labels.Where(l => l.FirstQuad < picture.UiFirstQuad))
            {
                numbersSeen++;
                var box = picture.GlyphBox(label);
                foreach (var (name, rect) in shown)
                {
                    guidesSeen.Add(name);
                    Assert.False(Overlap(box, rect), $"frame {frame}: block number {label.Text} at {box} lies under the {name} at {rect}");
                }
            }
        }
        Assert.True(numbersSeen > 100, $"Only {numbersSeen} block numbers were drawn.");
        Assert.Contains("Ball Launch Guide", guidesSeen);
        Assert.Contains("Reserve Ball Guide", guidesSeen);
    }

    private static void MissBalls(HeadlessHost host)
    {
        foreach (var ball in host.FindAll<BallMover>())
        {
            if (!ball.IsBallLaunched)
                continue;
            // Sends the ball straight down and places it low at its present X; balls not yet
            // launched are left where they are.
            ball.GetComponent<BallController>()!.LaunchBall(new Vector2(0f, -10f));
            ball.GetComponent<Rigidbody2D>()!.Position = new Vector2(ball.Transform.Position.X, -4.9f);
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: if one spans X 0
    /// to 10 and the other starts at 10, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
