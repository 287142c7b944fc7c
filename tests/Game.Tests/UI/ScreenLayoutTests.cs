using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Game.Tests.UI;

/// <summary>
/// Every screen, opened the way a player opens it, in both languages: nothing the player can see overlaps
/// anything else, the HUD and whatever shows through the tab's veil included.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>Screens with menu tabs; the video is drawn by the window over everything, apart from these.</summary>
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in ScreenShowcase.Names.Where(n => n != "video"))
        {
            foreach (var texts in ScreenTexts.All)
                data.Add(screen, texts.Code);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_two_visible_controls_or_labels_overlap(string screen, string language)
    {
        using var match = new GameplayMatch(tutorialSeen: screen != "tutorial-prompt");
        match.Host.Runtime.CreateObject("Screen Showcase").AddComponent<ScreenShowcase>().screen = screen;
        match.Step();
        match.Host.Find<ScreenLanguage>().Switch(ScreenTexts.ForCode(language)!);

        var tab = ScreenShowcase.TabOf(match.Host.Find<MenuUI>(), screen);
        match.WaitUntil($"the {screen} tab shows", () => Fixtures.Screens.IsShown(tab), (ScreenShowcase.ShownFrames + 40) * GameplayMatch.FrameTime);

        // A second of the screen as it stays: guides blink under it, countdowns run.
        var overlaps = new SortedSet<string>();
        for (var i = 0; i < 50; i++)
        {
            CollectOverlaps(VisibleParts(match.Host), overlaps);
            match.Step();
        }
        Assert.True(overlaps.Count == 0, $"On the {screen} screen ({language}): {string.Join("; ", overlaps)}");
    }

    [Fact]
    public void In_a_left_to_right_language_a_row_on_the_pause_tab_reads_from_the_other_side()
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        var language = match.Host.Find<ScreenLanguage>();
        float X(string name) => UIRect.RectOf(match.Part(name)).Center.X;

        Assert.True(X("Sound Label") > X(GameplayScreens.VolumeSlider), "In Persian the word comes first, on the right.");
        Assert.True(X(GameplayScreens.VolumeSlider) > X(GameplayScreens.MuteButton));
        language.Switch(ScreenTexts.English);
        Assert.True(X("Sound Label") < X(GameplayScreens.VolumeSlider), "In English the word comes first, on the left.");
        Assert.True(X(GameplayScreens.VolumeSlider) < X(GameplayScreens.MuteButton));
        language.Switch(ScreenTexts.Persian);
        Assert.True(X("Sound Label") > X(GameplayScreens.VolumeSlider));
    }

    /// <summary>
    /// What the player sees, by the object it belongs to: a control (anything that takes taps or drags) with
    /// everything drawn in it, or a label on its own. Pictures that only decorate (veils, cards, rings, dots)
    /// are not parts, but anything they cover opaquely is out of sight.
    /// </summary>
    private static Dictionary<SceneObject, CanvasRect> VisibleParts(HeadlessHost host)
    {
        var entries = new List<UIDrawEntry>();
        host.Runtime.UI.BuildDrawList(entries);
        var parts = new Dictionary<SceneObject, CanvasRect>();
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (CoveredLater(entries, i))
                continue;
            var control = ControlOf(entry.Source.SceneObject);
            if (control != null)
                // A control takes all that is drawn of it: a slider's thumb may reach past its track.
                parts[control] = Union(parts.TryGetValue(control, out var sofar) ? sofar : UIRect.RectOf(control), entry.Rect);
            else if (entry.Source is TextLabel { Text.Length: > 0 } label)
                parts[label.SceneObject] = entry.Rect;
        }
        return parts;
    }

    private static CanvasRect Union(CanvasRect a, CanvasRect b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new CanvasRect(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    private static bool CoveredLater(List<UIDrawEntry> entries, int index)
    {
        var rect = entries[index].Rect;
        for (var j = index + 1; j < entries.Count; j++)
        {
            var cover = entries[j];
            if (cover.Kind == UIDrawKind.Image && cover.Shape == SpriteShape.Box && cover.Color.A >= 0.99f && cover.FillAmount >= 1f
                && cover.Rect.X <= rect.X && cover.Rect.Y <= rect.Y && cover.Rect.Right >= rect.Right && cover.Rect.Bottom >= rect.Bottom)
                return true;
        }
        return false;
    }

    private static SceneObject? ControlOf(SceneObject sceneObject)
    {
        for (var transform = sceneObject.Transform; transform != null; transform = transform.Parent)
        {
            if (transform.SceneObject.GetComponent<ITapHandler>() != null || transform.SceneObject.GetComponent<IDragBeginHandler>() != null)
                return transform.SceneObject;
        }
        return null;
    }

    private static void CollectOverlaps(Dictionary<SceneObject, CanvasRect> parts, SortedSet<string> overlaps)
    {
        var list = parts.ToList();
        for (var a = 0; a < list.Count; a++)
        {
            for (var b = a + 1; b < list.Count; b++)
            {
                var (first, r) = list[a];
                var (second, s) = list[b];
                if (IsWithin(first, second) || IsWithin(second, first))
                    continue;
                // A unit of slack: parts laid edge to edge touch without overlapping.
                if (r.X < s.Right - 1f && s.X < r.Right - 1f && r.Y < s.Bottom - 1f && s.Y < r.Bottom - 1f)
                    overlaps.Add(string.CompareOrdinal(first.Name, second.Name) < 0 ? $"{first.Name} / {second.Name}" : $"{second.Name} / {first.Name}");
            }
        }
    }

    private static bool IsWithin(SceneObject inner, SceneObject outer)
    {
        for (var transform = inner.Transform.Parent; transform != null; transform = transform.Parent)
        {
            if (transform.SceneObject == outer)
                return true;
        }
        return false;
    }
}
