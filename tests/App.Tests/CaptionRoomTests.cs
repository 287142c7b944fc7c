using Ostravel.App.Tests.Pictures;
using Ostravel.Content;
using Ostravel.Content.Screens;
using Ostravel.Engine;

namespace Ostravel.App.Tests;

/// <summary>
/// Every button's caption, as the real font sets it at the smallest window, keeps clear of its button's rounded
/// ends: a caption that runs to the edge reads as cut off, in either language.
/// </summary>
public sealed class CaptionRoomTests
{
    /// <summary>Room kept at each end, canvas units: half the button's corner, where its edge still curves.</summary>
    private const float EndRoom = ScreenStyle.ButtonCorner / 2f;

    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "en", "fa" })
            foreach (var screen in ScreenShowcase.Names.Where(n => n != "video"))
                data.Add(language, screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_caption_keeps_clear_of_its_buttons_ends(string language, string screen)
    {
        using var picture = new ScreenPicture(language, screen);
        picture.Host.Step(ScreenShowcase.ShownFrames + 20);
        picture.Compose();

        var faults = new List<string>();
        var captionsRead = 0;
        foreach (var button in picture.Host.FindAll<Button>())
        {
            if (!button.SceneObject.ActiveInHierarchy || PanelGroup.OpacityAt(button.SceneObject) < 1f)
                continue;
            // The caption a button was built with, or a key box's keycap; an icon button has none.
            var caption = TryCaption(button);
            if (caption is not { Text.Length: > 0 })
                continue;
            var bounds = picture.ToWindow(UIRect.RectOf(caption.SceneObject));
            var drawn = picture.Labels.FirstOrDefault(l => l.Text == caption.Text && l.Bounds == bounds);
            if (drawn == null)
                continue;
            captionsRead++;
            var rect = UIRect.RectOf(button.SceneObject);
            var room = picture.ToWindow(new CanvasRect(rect.X + EndRoom, rect.Y, rect.Width - 2f * EndRoom, rect.Height));
            var glyphs = picture.GlyphBox(drawn);
            if (glyphs.X < room.X - 0.5f || glyphs.X + glyphs.Width > room.X + room.Width + 0.5f)
                faults.Add($"\"{caption.Text}\" on {button.SceneObject.Name}: glyphs {glyphs.X:F0}..{glyphs.X + glyphs.Width:F0} px, "
                    + $"room {room.X:F0}..{room.X + room.Width:F0} px");
        }
        Assert.True(captionsRead > 0, "No caption was read on the screen.");
        Assert.True(faults.Count == 0, $"{screen} ({language}):\n" + string.Join("\n", faults));
    }

    private static TextLabel? TryCaption(Button button)
    {
        var transform = button.SceneObject.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.Name == "Caption" || child.Name == ControlsScreen.KeycapName)
                return child.GetComponent<TextLabel>();
        }
        return null;
    }
}
