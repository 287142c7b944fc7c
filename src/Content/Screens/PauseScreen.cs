using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>
/// The pause tab, the controls of the match at hand: the best score, the sound (a word, the volume and mute), and
/// in a column resume, restart, saving a replay, the way to the settings and quit. What is set once and kept
/// (language, motion, replays, the tutorial, credits, reminders) is on the settings, a tab of its own.
/// </summary>
public static class PauseScreen
{
    public const string BestName = "Best";
    public const string SoundRow = "Sound Row";
    public const string ControlsName = "Play Controls";

    public static void Build(ScreenLanguage lang, SceneObject pause, MenuUI menu, GameplayScreens.Match match, UIRect settingsTab)
    {
        Title(lang, pause, t => t.PauseTitle);
        var pauseMenu = pause.AddComponent<PauseMenuUI>();
        lang.OnSwitch(texts => pauseMenu.highscoreTitle = texts.HighScoreTitle);
        var best = Column(pause, BestName, ScreenStyle.ListTop);
        pauseMenu.highScoreTMP = Bold(Label(lang, best.SceneObject, "High Score Label", null, new Vector2(900f, 140f), ScreenStyle.HeadingText));
        Follow(lang, best);

        // The row reads word, slider, mute button, from the right in Persian.
        var sound = RowBand(pause, SoundRow, SoundRowY, ScreenStyle.IconButtonSize.Y);
        Label(lang, sound.SceneObject, "Sound Label", t => t.Sound, new Vector2(190f, 100f), ScreenStyle.ButtonText);
        pauseMenu.masterAudioSlider = VolumeSlider(lang, sound.SceneObject, pauseMenu);
        var mute = Sized(Button(lang, sound.SceneObject, GameplayScreens.MuteButton, ButtonKind.Secondary, null, menu, pauseMenu.MuteOrUnmuteSound), ScreenStyle.IconButtonSize);
        pauseMenu.soundOnImage = Icon(mute.SceneObject, "Sound On Icon", IconShape.SoundOn, ScreenStyle.Ink, ScreenStyle.IconInset / 2f);
        pauseMenu.soundOffImage = Icon(mute.SceneObject, "Sound Off Icon", IconShape.SoundOff, ScreenStyle.Ink, ScreenStyle.IconInset / 2f);
        Follow(lang, sound);

        var controls = Column(pause, ControlsName, ScreenStyle.MenuPrimaryY - ScreenStyle.ButtonSize.Y / 2f);
        var items = controls.SceneObject;
        var resume = Button(lang, items, GameplayScreens.ResumeButton, ButtonKind.Primary, t => t.Resume, menu, () => GameplayScreens.Resume(menu, match.PauseSystem));
        LeadingIcon(lang, resume, "Play Icon", IconShape.Play);
        // Two a row under resume, so the tab ends above the field's red line: what keeps the match, then what ends it.
        var keep = Row(items, "Pause Keep Row");
        ReplaysScreen.SaveButton(lang, keep.SceneObject, ReplaysScreen.PauseSaveButton, menu);
        Button(lang, keep.SceneObject, GameplayScreens.PauseSettingsButton, ButtonKind.Secondary, t => t.Settings, menu, () => menu.OpenTab(settingsTab));
        var end = Row(items, "Pause End Row");
        Button(lang, end.SceneObject, GameplayScreens.PauseRestartButton, ButtonKind.Secondary, t => t.Restart, menu, () => menu.OpenTab(menu.restartConfirmationTab));
        Button(lang, end.SceneObject, GameplayScreens.PauseExitButton, ButtonKind.Secondary, t => t.Exit, menu, () => menu.OpenTab(menu.exitConfirmationTab));
        Follow(lang, Fit(keep));
        Follow(lang, Fit(end));
        Follow(lang, controls);
        Shortcuts(pause, resume, resume);
    }

    // Between the best score and resume.
    private const float SoundRowY = 740f;

    private static Slider VolumeSlider(ScreenLanguage lang, SceneObject parent, PauseMenuUI pauseMenu)
    {
        var sliderObject = parent.CreateChild(GameplayScreens.VolumeSlider);
        sliderObject.AddComponent<UIRect>().CenterAt(Vector2.Zero, new Vector2(500f, ScreenStyle.ThumbSize));
        var track = sliderObject.CreateChild("Track");
        track.AddComponent<UIRect>().FillParent(0f, (ScreenStyle.ThumbSize - ScreenStyle.TrackHeight) / 2f, 0f, (ScreenStyle.ThumbSize - ScreenStyle.TrackHeight) / 2f);
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = ScreenStyle.Quiet;
        trackImage.Shape = SpriteShape.RoundedBox;
        trackImage.CornerRadius = ScreenStyle.TrackHeight / 2f;
        trackImage.RaycastTarget = false;
        // The slider's own image is clear: it only catches the finger over the whole height of the thumb.
        sliderObject.AddComponent<Image>().Color = Color.Clear;
        var slider = sliderObject.AddComponent<Slider>();
        var fill = track.CreateChild("Fill");
        var fillRect = fill.AddComponent<UIRect>();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = ScreenStyle.Accent;
        fillImage.Shape = SpriteShape.RoundedBox;
        fillImage.CornerRadius = ScreenStyle.TrackHeight / 2f;
        fillImage.RaycastTarget = false;
        slider.FillRect = fillRect;
        // The thumb rides the fill's end, over the track: the slider moves it with the value, no container places it.
        var thumb = track.CreateChild("Thumb");
        var thumbRect = thumb.AddComponent<UIRect>();
        thumbRect.AnchorTo(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(ScreenStyle.ThumbSize, ScreenStyle.ThumbSize));
        thumbRect.Pivot = new Vector2(0.5f, 0.5f);
        slider.HandleRect = thumbRect;
        // The volume grows the way the row reads: from the right in Persian.
        lang.OnSwitch(texts => slider.RightToLeft = texts.RightToLeft);
        var thumbImage = thumb.AddComponent<Image>();
        thumbImage.Shape = SpriteShape.Circle;
        thumbImage.Color = ScreenStyle.Ink;
        thumbImage.RaycastTarget = false;
        slider.OnValueChanged.Add(_ => pauseMenu.ChangeMasterVolume());
        return slider;
    }
}
