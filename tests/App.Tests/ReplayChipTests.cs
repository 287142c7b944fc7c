using Ostravel.App.Tests.Pictures;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests;

/// <summary>The replay's speed chips at the smallest window: the one playing differs in shape, and every chip's edge reads.</summary>
public sealed class ReplayChipTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_speed_playing_is_a_filled_chip_the_others_rings_and_every_edge_stands_out(int speed)
    {
        using var transport = new ReplayTransport(() => new ReplaySession(Recorded(), Build));
        transport.SetSpeed(speed);
        var runtime = transport.Session.Runtime;
        var sink = new RecordingQuadSink();
        var composer = new FrameComposer(sink, new ShapeAtlas(ScreenPicture.ShapeTexture));
        using var text = ShapedTextRenderer.Open(bundled: BundledFonts.BesideApp);
        using var atlas = new AtlasTextRenderer(text, new HeadlessGlyphTexture(ScreenPicture.GlyphTexture), ownsText: false);
        composer.Text = atlas;
        composer.Overlay = new ReplayControlsLayer(transport);
        composer.Compose(runtime);
        composer.Compose(runtime);
        var textures = sink.Calls.SelectMany(c => Enumerable.Repeat(c.Texture, c.Count)).ToList();
        // The viewer's band lies under the match's picture, as the window leaves room for it.
        var view = ScreenRect.FromViewport(runtime.Screen.Viewport);
        var raster = new SoftwareRaster(runtime.Screen.Width, runtime.Screen.Height + (int)MathF.Ceiling(ReplayBarLayout.HeightUnder(view)),
            ScreenPicture.ShapeTexture, text.Atlas, ScreenPicture.GlyphTexture);
        raster.Paint(sink.Quads, textures);

        var bar = ReplayBarLayout.Of(view);
        for (var i = 0; i < ReplayBarLayout.Speeds.Length; i++)
        {
            var chip = bar.Chip(i);
            var active = ReplayBarLayout.Speeds[i] == speed;
            Assert.True(Edges.Contrast(raster, chip, round: false) >= 3f, $"the {ReplayBarLayout.Speeds[i]}× chip's edge reads at {Edges.Contrast(raster, chip, round: false):F2}:1");
            // Inside, beside the caption: the bar's own dark in a ring, a fill in the chip playing.
            var inside = raster.At((int)(chip.X + chip.Width * 0.15f), (int)(chip.Y + chip.Height / 2f));
            var band = raster.At((int)(chip.X - 3f), (int)(chip.Y + chip.Height / 2f));
            var fill = Contrast.Ratio(inside, band);
            Assert.True(active ? fill >= 3f : fill < 1.3f, $"the {ReplayBarLayout.Speeds[i]}× chip ({(active ? "playing" : "not playing")}) is filled at {fill:F2}:1 against the bar");
        }
    }

    /// <summary>A second of nothing in particular, recorded at the smallest window.</summary>
    private static Replay Recorded()
    {
        using var host = new HeadlessHost(405, 720, seed: 9);
        Build(host.Runtime);
        host.Step(60);
        return Replay.FromBytes(host.Runtime.Recorder.TakeReplay().ToBytes());
    }

    private static void Build(Runtime runtime) => runtime.Scenes.ActiveScene.CreateObject("Camera").AddComponent<Camera>();
}
