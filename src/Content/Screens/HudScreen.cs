using System.Numerics;
using Ostravel.Animation;
using Ostravel.Engine;
using Ostravel.UI;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>The HUD over play: the score, the reserve balls (a count and a strip of dots), the pause button and, while the game is muted, a mark beside it.</summary>
public static class HudScreen
{
    public const string BandName = "HUD Band";
    public const string ReserveName = "Reserve";
    public const string EndName = "Pause And Mute";

    // The two ends of the band are as wide as each other, so the score between them sits in the canvas's middle.
    private const float EndWidth = 270f;
    // The reserve starts this far down: the makers' debug corner lies above it.
    private const float ReserveTop = 60f;

    public static void Build(ScreenLanguage lang, Scene scene, GameplayScreens.Match match, MenuUI menu, BestScoreWatch best)
    {
        var canvas = scene.CreateObject("HUD Canvas");
        canvas.AddComponent<UICanvas>().SortOrder = GameplayScreens.HudSortOrder;

        // The band across the top: the reserve at the left end, the score in the middle, the pause button at the
        // right end, each a margin in from the canvas's edge. The band is the field's and does not mirror with
        // the language: the reserve and the pause button keep their corners as the field keeps its sides.
        var band = canvas.CreateChild(BandName);
        var bandRect = band.AddComponent<UIRect>();
        bandRect.AnchorTo(Vector2.Zero, Vector2.Zero, new Vector2(UICanvas.ReferenceWidth, ScreenStyle.HudBandHeight));
        var row = band.AddComponent<UIStack>();
        row.Axis = LayoutAxis.Row;
        row.PaddingStart = ScreenStyle.Margin;
        row.PaddingEnd = ScreenStyle.Margin;
        row.Alignment = LayoutAlignment.Center;

        // The count over its dots, both starting at the margin.
        var reserve = band.CreateChild(ReserveName);
        reserve.AddComponent<UIRect>().CenterAt(Vector2.Zero, new Vector2(EndWidth, ScreenStyle.HudBandHeight));
        var reserveColumn = reserve.AddComponent<UIStack>();
        reserveColumn.CrossAlignment = LayoutAlignment.Start;
        reserveColumn.PaddingTop = ReserveTop;
        reserveColumn.Spacing = ScreenStyle.ReserveGap;
        var counter = reserve.CreateChild("Reserve Ball Counter");
        counter.AddComponent<UIRect>().CenterAt(Vector2.Zero, new Vector2(EndWidth, 90f));
        var animator = counter.AddComponent<AnimationController>();
        animator.UnscaledTime = true;
        animator.Effects.Add(AnimationEffect.Pulse(PlayerHealthUI.HEARTBEAT_TRIGGER, 0.35f, 1.4f));
        var counterLabel = counter.AddComponent<TextLabel>();
        counterLabel.FontSize = ScreenStyle.CounterText;
        counterLabel.Color = ScreenStyle.Ink;
        counterLabel.Alignment = TextAlignment.Start;
        var health = counter.AddComponent<PlayerHealthUI>();
        health.heartbeatSFX = ScreenSounds.Heartbeat;
        health.healthText = counterLabel;

        var strip = reserve.CreateChild("Reserve Ball Strip");
        var pitch = ScreenStyle.ReserveDot + ScreenStyle.ReserveGap;
        strip.AddComponent<UIRect>().CenterAt(Vector2.Zero, new Vector2(GameplayScreens.ReserveBallIcons * pitch - ScreenStyle.ReserveGap, ScreenStyle.ReserveDot));
        var stripUI = strip.AddComponent<PlayerHealthUITEST>();
        stripUI.iconGap = ScreenStyle.ReserveGap;
        stripUI.maxReserveBallImages = GameplayScreens.ReserveBallIcons;
        stripUI.gameStatus = match.GameStatus;
        stripUI.reserveBallUI = new Template("Reserve Ball Icon", BuildReserveBallIcon);
        reserveColumn.Layout();

        // The title over the number, the number the larger; the whole pops when the score grows and when it goes
        // past the best.
        var score = canvas.AddComponent<ScoreUI>();
        score.scoreTMPro = ScoreBlock(lang, band, "Score Label", new Vector2(UICanvas.ReferenceWidth - 2f * (ScreenStyle.Margin + EndWidth), ScreenStyle.HudBandHeight),
            ScreenStyle.SmallText, ScoreNumberText, out _);
        lang.OnSwitch(texts => score.scoreTitle = texts.ScoreTitle);
        var pop = score.scoreTMPro.SceneObject.AddComponent<AnimationController>();
        pop.Effects.Add(PlayfieldEffects.ScorePopEffect);
        pop.Effects.Add(AnimationEffect.Pulse(BestScoreWatch.PassedTrigger, 0.6f, 1.4f));
        pop.Effects.Add(AnimationEffect.Flash(BestScoreWatch.PassedTrigger, ScreenStyle.Success, 0.6f));
        score.scoreTMPro.SceneObject.AddComponent<ScorePop>();
        best.cue = pop;

        // The mute mark before the pause button, the button at the margin: the way to the sound is the way to the pause tab.
        var end = band.CreateChild(EndName);
        end.AddComponent<UIRect>().CenterAt(Vector2.Zero, new Vector2(EndWidth, ScreenStyle.HudBandHeight));
        // Controls for live play: a replay's viewer, with controls of its own, does not draw them.
        end.AddComponent<UICanvas>().SortOrder = GameplayScreens.HudControlsSortOrder;
        var endRow = end.AddComponent<UIStack>();
        endRow.Axis = LayoutAxis.Row;
        endRow.Alignment = LayoutAlignment.End;
        endRow.Spacing = ScreenStyle.ReserveGap;
        var muteMark = end.CreateChild(GameplayScreens.MuteMark);
        var markRect = muteMark.AddComponent<UIRect>();
        markRect.CenterAt(Vector2.Zero, new Vector2(MuteMarkSize, MuteMarkSize));
        Icon(muteMark, "Sound Off Icon", IconShape.SoundOff, ScreenStyle.Danger, 0f);
        canvas.AddComponent<MuteMarkUI>().mark = markRect;
        var pause = Sized(Button(lang, end, GameplayScreens.PauseButton, ButtonKind.Secondary, null, menu,
            () => GameplayScreens.Pause(menu, match.PauseSystem)), ScreenStyle.IconButtonSize);
        Icon(pause.SceneObject, "Pause Icon", IconShape.Pause, ScreenStyle.Ink);
        endRow.Layout();
        row.Layout();
    }

    /// <summary>The score's number: larger than its title, smaller than the numbers on the blocks (about 71 units).</summary>
    private const float ScoreNumberText = 60f;
    private const float MuteMarkSize = 56f;

    private static SceneObject BuildReserveBallIcon()
    {
        var icon = new SceneObject("Reserve Ball Icon");
        // Pinned to the strip's start: the strip sets each pooled icon's step along itself as balls come and go.
        icon.AddComponent<UIRect>().AnchorTo(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(ScreenStyle.ReserveDot, ScreenStyle.ReserveDot));
        var image = icon.AddComponent<Image>();
        image.Shape = SpriteShape.Circle;
        image.RaycastTarget = false;
        // Four seconds for a whole fade: the icon the player just lost lingers a moment.
        icon.AddComponent<ReserveBallUI>().fadeSpeed = 0.25f;
        return icon;
    }
}
