/*
 * Builds the canvas of four player prompts, all through one generic helper. Build chooses each
 * prompt's text, position and size; the helper assembles the box, fade group, sound source and
 * caption, then attaches the guide component named by the type argument. That component receives
 * the fade group, which starts at zero opacity, so a prompt stays unseen until its opacity is
 * raised.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.Guides;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>The blinking guides over the field: start, launch the ball, bring a reserve ball, unstick a ball.</summary>
public static class GuidesScreen
{
    public static void Build(ScreenLanguage lang, Scene scene, GameplayScreens.Match match)
    {
        var canvas = scene.CreateObject("Guides Canvas");
        canvas.AddComponent<UICanvas>().SortOrder = GameplayScreens.GuidesSortOrder;

        // The start guide shows while the match waits paused, so only real time moves it.
        var start = Guide<StartGameGuideUI>(lang, canvas, "Start Game Guide", t => t.StartGuide, GameplayScreens.StartGuideCenter, new Vector2(760f, 240f), match);
        start.shouldTimeBeUnscaled = true;
        Guide<BallLaunchGuideUI>(lang, canvas, "Ball Launch Guide", t => t.BallLaunchGuide, GameplayScreens.BallLaunchGuideCenter, new Vector2(760f, 200f), match);
        Guide<ReserveBallGuideUI>(lang, canvas, "Reserve Ball Guide", t => t.ReserveBallGuide, GameplayScreens.ReserveBallGuideCenter, new Vector2(760f, 200f), match);
        Guide<UnstuckBallGuideUI>(lang, canvas, "Unstuck Ball Guide", t => t.UnstuckGuide, GameplayScreens.UnstuckGuideCenter, new Vector2(760f, 200f), match);
    }

    /// <summary>
    /// The text is a selector, not a string, because Label binds it to the language and a switch
    /// then rewrites the caption.
    /// </summary>
    private static T Guide<T>(ScreenLanguage lang, SceneObject canvas, string name, Func<ScreenTexts, string> text, Vector2 center, Vector2 size, GameplayScreens.Match match) where T : GuideUI, new()
    {
        var guideObject = canvas.CreateChild(name);
        guideObject.AddComponent<UIRect>().CenterAt(center, size);
        var group = guideObject.AddComponent<PanelGroup>();
        group.Opacity = 0f;
        // Set on the group because neither the background nor the label below turns off its own
        // raycast target.
        group.BlocksInput = false;
        var background = guideObject.AddComponent<Image>();
        background.Color = ScreenStyle.Accent.WithAlpha(0.85f);
        background.Shape = SpriteShape.RoundedBox;
        background.CornerRadius = ScreenStyle.CardCorner;
        guideObject.AddComponent<AudioSource>().Mixer = match.Mixer;
        // Placed relative to the box, not the canvas: a 760 by 240 guide centres its label at
        // (380, 120).
        Label(lang, guideObject, "Text", text, new Vector2(size.X / 2f, size.Y / 2f), size, ScreenStyle.HeadingText);
        // The fields below are filled only after AddComponent returns, so T must not need them
        // while being added.
        var guide = guideObject.AddComponent<T>();
        guide.panelGroup = group;
        guide.UIClickSFX = ScreenSounds.Click;
        return guide;
    }
}
