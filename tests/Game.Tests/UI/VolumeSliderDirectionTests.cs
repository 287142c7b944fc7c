using System.Numerics;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Game.Tests.UI;

/// <summary>
/// The pause tab's volume slider reads the way its row does: in Persian it fills from the right, in English from
/// the left, and a tap or a drag sets the volume by how far along that way the finger is.
/// </summary>
public class VolumeSliderDirectionTests
{
    [Theory]
    [InlineData("fa", true)]
    [InlineData("en", false)]
    public void The_volume_fills_from_where_its_row_begins_and_follows_the_finger_that_way(string language, bool fromRight)
    {
        using var match = new GameplayMatch();
        match.StartUpAndStart();
        match.Host.Find<ScreenLanguage>().Switch(ScreenTexts.ForCode(language)!);
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        var slider = match.Host.Find<PauseMenuUI>().masterAudioSlider;
        var rect = UIRect.RectOf(slider.SceneObject);
        var track = UIRect.RectOf(match.Part("Track"));
        var y = rect.Center.Y;
        // A share of the way along the slider, from the end where the volume is lowest.
        float Along(float share) => fromRight ? rect.Right - rect.Width * share : rect.X + rect.Width * share;

        match.Host.TapCanvas(new Vector2(Along(0.25f), y), frameTime: GameplayMatch.FrameTime);
        Assert.Equal(0.25f, slider.Value, 1e-3f);
        var fill = UIRect.RectOf(match.Part("Fill"));
        Assert.Equal(track.Width * 0.25f, fill.Width, 0.5f);
        Assert.Equal(fromRight ? track.Right : track.X, fromRight ? fill.Right : fill.X, 0.5f);
        // The thumb rides the fill's end, where the volume stands.
        Assert.Equal(fromRight ? fill.X : fill.Right, UIRect.RectOf(match.Part("Thumb")).Center.X, 0.5f);

        // Dragging the thumb on toward the far end raises the volume; back past the near end lowers it to nothing.
        match.Drag(new Vector2(Along(0.25f), y), new Vector2(Along(0.75f), y));
        Assert.Equal(0.75f, slider.Value, 1e-3f);
        match.Drag(new Vector2(Along(0.75f), y), new Vector2(Along(-0.5f), y));
        Assert.Equal(0f, slider.Value);
        match.Drag(new Vector2(Along(0.02f), y), new Vector2(Along(1.5f), y));
        Assert.Equal(1f, slider.Value);
        Assert.Equal(track, UIRect.RectOf(match.Part("Fill")));
    }
}
