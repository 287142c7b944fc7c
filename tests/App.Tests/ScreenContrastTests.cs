using Ostravel.App.Tests.Pictures;
using Ostravel.Content;
using Ostravel.Content.Screens;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Ostravel.Core;
using Ostravel.GameManagement;
using Ostravel.UI.Guides;
using Ostravel.UI.OnBoardingScreen;

namespace Ostravel.App.Tests;

/// <summary>
/// Every screen in both languages at the smallest window, read from its drawn pixels: each label against what is
/// drawn behind it (4.5:1, or 3:1 from 24 px), each control's edge against what surrounds it (3:1). A guide is read
/// at the lowest point of its blink, where it still takes taps, and half way up it.
/// </summary>
public sealed class ScreenContrastTests
{
    private const float TextBar = 4.5f;
    private const float LargeTextBar = 3f;
    private const float LargeTextPixels = 24f;
    private const float EdgeBar = 3f;

    /// <summary>The menu's screens, and the field with the start guide and with the launch guide up.</summary>
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "en", "fa" })
        {
            foreach (var screen in ScreenShowcase.Names)
                data.Add(language, screen);
            data.Add(language, "replays");
            data.Add(language, "start-guide");
            data.Add(language, "launch-guide");
            // And half way up its blink, where its fill is between its deep and its bright blue.
            data.Add(language, "launch-guide-half");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_label_and_control_stands_out_from_what_is_drawn_behind_it(string language, string screen)
    {
        using var picture = new ScreenPicture(language, ScreenShowcase.Names.Contains(screen) ? screen : screen == "replays" ? "settings" : null);
        Bring(picture, screen);
        picture.Compose();

        var entries = new List<UIDrawEntry>();
        picture.Host.Runtime.UI.BuildDrawList(entries);
        var faults = new List<string>();
        var behind = picture.NewRaster();
        var labelsRead = 0;
        foreach (var label in picture.Labels)
        {
            var entryIndex = entries.FindIndex(e => e.Kind == UIDrawKind.Text && e.Source is TextLabel l && l.Text == label.Text
                && picture.ToWindow(e.Rect) == label.Bounds);
            if ((picture.VideoCovers && label.FirstQuad < picture.VideoFirstQuad) || IsCovered(picture, entries, entryIndex, label.Bounds))
                continue;
            var ratio = TextContrast(picture, behind, label);
            if (ratio is not { } read)
                continue;
            labelsRead++;
            var bar = label.Style.FontSize >= LargeTextPixels ? LargeTextBar : TextBar;
            if (read < bar)
                faults.Add($"text \"{label.Text.ReplaceLineEndings(" ")}\" at {label.Style.FontSize} px: {read:F2}:1, under {bar}:1");
        }
        Assert.True(labelsRead > 0, "No label was read on the screen.");

        foreach (var (name, rect, round) in picture.VideoCovers ? [] : Controls(picture, entries))
        {
            var ratio = Edges.Contrast(picture.Raster, picture.ToWindow(rect), round);
            if (ratio < EdgeBar)
                faults.Add($"edge of {name}: {ratio:F2}:1, under {EdgeBar}:1");
        }
        Assert.True(faults.Count == 0, $"{screen} ({language}):\n" + string.Join("\n", faults));
    }

    /// <summary>Steps the scene until the screen is up; a guide until its blink is at its lowest, taps still on.</summary>
    private static void Bring(ScreenPicture picture, string screen)
    {
        var host = picture.Host;
        if (ScreenShowcase.Names.Contains(screen) || screen == "replays")
        {
            host.Step(ScreenShowcase.ShownFrames + 20);
            if (screen == "replays")
            {
                // The list of saved replays, opened from the settings.
                var button = host.FindAll<Button>().Single(b => b.SceneObject.Name == ReplaysScreen.ReplaysButton);
                host.TapCanvas(UIRect.RectOf(button.SceneObject).Center);
                host.Step(30);
            }
            return;
        }
        GuideUI guide;
        var half = screen.EndsWith("-half", StringComparison.Ordinal);
        if (screen == "start-guide")
            guide = host.Find<StartGameGuideUI>();
        else
        {
            host.Step(ScreenShowcase.SettleFrames);
            host.Find<PerksManager>().ArePerksUsed = true;
            host.Find<StartGameGuideUI>().ProcessClicking();
            // Long enough for a few rows to come down behind the guide.
            host.Step(60 * 3);
            guide = host.Find<BallLaunchGuideUI>();
        }
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            host.Step();
            var opacity = guide.panelGroup.Opacity;
            if (guide.IsBlinking && guide.panelGroup.BlocksInput && (half ? MathF.Abs(opacity - 0.5f) < 0.02f : opacity <= 0.001f))
                return;
        }
        throw new InvalidOperationException($"The {screen} never reached the bottom of its blink.");
    }

    /// <summary>Whether something drawn after the entry (a tab's veil or card) lies over the middle of it.</summary>
    private static bool IsCovered(ScreenPicture picture, List<UIDrawEntry> entries, int after, ScreenRect bounds)
    {
        var centre = bounds.Centre;
        for (var i = after + 1; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Kind != UIDrawKind.Image || e.Color.A < 0.5f || !(e.FillAmount >= 1f))
                continue;
            var r = picture.ToWindow(e.Rect);
            if (r.Width * r.Height >= bounds.Width * bounds.Height && centre.X > r.X && centre.X < r.X + r.Width && centre.Y > r.Y && centre.Y < r.Y + r.Height)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The contrast of a label's glyph pixels (those its glyphs fully cover) against the same pixels painted without
    /// it; the tenth percentile, so a stray pixel neither passes nor fails a label. Null when too few pixels show.
    /// </summary>
    private static float? TextContrast(ScreenPicture picture, SoftwareRaster behind, ScreenPicture.DrawnLabel label)
    {
        var quads = picture.Quads;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = label.FirstQuad; i < label.FirstQuad + label.QuadCount; i++)
        {
            var q = quads[i];
            x0 = MathF.Min(x0, q.TopLeft.X);
            y0 = MathF.Min(y0, q.TopLeft.Y);
            x1 = MathF.Max(x1, q.BottomRight.X);
            y1 = MathF.Max(y1, q.BottomRight.Y);
        }
        var clip = ((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1));
        var mask = picture.NewRaster();
        mask.PaintCoverage(quads, label.FirstQuad, label.QuadCount, ScreenPicture.GlyphTexture, clip);
        picture.PaintWithout(behind, clip, label.Owns);
        var ratios = new List<float>();
        for (var y = Math.Max(clip.Item2, 0); y < Math.Min(clip.Item4, mask.Height); y++)
            for (var x = Math.Max(clip.Item1, 0); x < Math.Min(clip.Item3, mask.Width); x++)
                if (mask.At(x, y).R >= 0.95f)
                    ratios.Add(Contrast.Ratio(picture.Raster.At(x, y), behind.At(x, y)));
        if (ratios.Count < 4)
            return null;
        ratios.Sort();
        return ratios[ratios.Count / 10];
    }

    /// <summary>The visible controls of the screen: buttons, sliders, the guides, the tutorial's page dots.</summary>
    private static IEnumerable<(string Name, CanvasRect Rect, bool Round)> Controls(ScreenPicture picture, List<UIDrawEntry> entries)
    {
        var host = picture.Host;
        var controls = new List<(string, SceneObject)>();
        controls.AddRange(host.FindAll<Button>().Select(b => (b.SceneObject.Name, b.SceneObject)));
        controls.AddRange(host.FindAll<Slider>().Select(s => (s.SceneObject.Name, s.SceneObject)));
        controls.AddRange(host.FindAll<GuideUI>().Select(g => (g.SceneObject.Name, g.SceneObject)));
        controls.AddRange(host.FindAll<OBSPageIndicator>().Select(d => (d.SceneObject.Name, d.SceneObject)));
        foreach (var (name, control) in controls)
        {
            if (!control.ActiveInHierarchy)
                continue;
            var guide = control.GetComponent<GuideUI>();
            if (guide != null ? !guide.TakesTaps : PanelGroup.OpacityAt(control) < 1f)
                continue;
            // A slider is read by its track; the rectangle it takes touches in is the thumb's height.
            var rect = control.GetComponent<Slider>() != null && control.Transform.ChildCount > 0
                ? UIRect.RectOf(control.Transform.GetChild(0).SceneObject)
                : UIRect.RectOf(control);
            var window = picture.ToWindow(rect);
            var index = entries.FindIndex(e => e.Source.SceneObject == control || e.Source.SceneObject.Transform.Parent?.SceneObject == control);
            if (IsCovered(picture, entries, Math.Max(index, entries.FindLastIndex(e => e.Source.SceneObject == control)), window))
                continue;
            var image = control.GetComponent<Image>();
            yield return (name, rect, image?.Shape == SpriteShape.Circle);
        }
    }
}
