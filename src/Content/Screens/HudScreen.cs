using System.Numerics;
using Ostravel.Animation;
using Ostravel.Engine;
using Ostravel.UI;
using Ostravel.UI.MenuTabs;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>The HUD over play: the score, the reserve balls (a count and a strip of dots), the pause button and, while the game is muted, a mark under it.</summary>
public static class HudScreen
{
    public static void Build(ScreenLanguage lang, Scene scene, GameplayScreens.Match match, MenuUI menu)
    {
        var canvas = scene.CreateObject("HUD Canvas");
        canvas.AddComponent<UICanvas>().SortOrder = GameplayScreens.HudSortOrder;

        var score = canvas.AddComponent<ScoreUI>();
        // The title, and the number under it.
        score.scoreTMPro = Bold(Label(lang, canvas, "Score Label", null, new Vector2(540f, 110f), new Vector2(560f, 160f), ScreenStyle.ButtonText));
        lang.OnSwitch(texts => score.scoreTitle = texts.ScoreTitle);
        score.scoreTMPro.SceneObject.AddComponent<AnimationController>().Effects.Add(PlayfieldEffects.ScorePopEffect);
        score.scoreTMPro.SceneObject.AddComponent<ScorePop>();

        var counter = canvas.CreateChild("Reserve Ball Counter");
        counter.AddComponent<UIRect>().AnchorTo(new Vector2(0f, 0f), new Vector2(40f, 60f), new Vector2(200f, 100f));
        var animator = counter.AddComponent<AnimationController>();
        animator.UnscaledTime = true;
        animator.Effects.Add(AnimationEffect.Pulse(PlayerHealthUI.HEARTBEAT_TRIGGER, 0.35f, 1.4f));
        var counterLabel = counter.AddComponent<TextLabel>();
        counterLabel.FontSize = ScreenStyle.CounterText;
        counterLabel.Color = ScreenStyle.Ink;
        var health = counter.AddComponent<PlayerHealthUI>();
        health.heartbeatSFX = ScreenSounds.Heartbeat;
        health.healthText = counterLabel;

        var strip = canvas.CreateChild("Reserve Ball Strip");
        var pitch = ScreenStyle.ReserveDot + ScreenStyle.ReserveGap;
        strip.AddComponent<UIRect>().AnchorTo(new Vector2(0f, 0f), new Vector2(50f, 170f), new Vector2(GameplayScreens.ReserveBallIcons * pitch, ScreenStyle.ReserveDot));
        var stripUI = strip.AddComponent<PlayerHealthUITEST>();
        stripUI.iconGap = ScreenStyle.ReserveGap;
        stripUI.maxReserveBallImages = GameplayScreens.ReserveBallIcons;
        stripUI.gameStatus = match.GameStatus;
        stripUI.reserveBallUI = new Template("Reserve Ball Icon", BuildReserveBallIcon);

        var pause = Sized(Button(lang, canvas, GameplayScreens.PauseButton, ButtonKind.Secondary, null, new Vector2(980f, 110f), menu,
            () => GameplayScreens.Pause(menu, match.PauseSystem)), ScreenStyle.IconButtonSize);
        Icon(pause.SceneObject, "Pause Icon", IconShape.Pause, ScreenStyle.Ink);

        // The pause tab's sound-off icon, small, under the pause button: the way to the sound is the way to that tab.
        var muteMark = canvas.CreateChild(GameplayScreens.MuteMark);
        var markRect = muteMark.AddComponent<UIRect>();
        markRect.CenterAt(new Vector2(980f, 210f), new Vector2(56f, 56f));
        Icon(muteMark, "Sound Off Icon", IconShape.SoundOff, ScreenStyle.Danger, 0f);
        canvas.AddComponent<MuteMarkUI>().mark = markRect;
    }

    private static SceneObject BuildReserveBallIcon()
    {
        var icon = new SceneObject("Reserve Ball Icon");
        icon.AddComponent<UIRect>().AnchorTo(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(ScreenStyle.ReserveDot, ScreenStyle.ReserveDot));
        var image = icon.AddComponent<Image>();
        image.Shape = SpriteShape.Circle;
        image.RaycastTarget = false;
        // Four seconds for a whole fade: the icon the player just lost lingers a moment.
        icon.AddComponent<ReserveBallUI>().fadeSpeed = 0.25f;
        return icon;
    }
}
