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
        var holder = canvas.CreateChild("Guides");
        holder.AddComponent<UIRect>().FillParent();
        var behindTabs = holder.AddComponent<GuidesBehindTabs>();
        behindTabs.guides = holder.AddComponent<PanelGroup>();

        // The start guide shows while the match waits paused, so only real time moves it.
        var start = Guide<StartGameGuideUI>(lang, holder, "Start Game Guide", t => t.StartGuide, match, GameplayScreens.StartGuideCenter, GameplayScreens.StartGuideSize);
        start.shouldTimeBeUnscaled = true;
        var center = GameplayScreens.GuideBarCenter;
        var size = GameplayScreens.GuideBarSize;
        Guide<BallLaunchGuideUI>(lang, holder, "Ball Launch Guide", t => t.BallLaunchGuide, match, center, size);
        Guide<ReserveBallGuideUI>(lang, holder, "Reserve Ball Guide", t => t.ReserveBallGuide, match, center, size);
        Guide<UnstuckBallGuideUI>(lang, holder, "Unstuck Ball Guide", t => t.UnstuckGuide, match, center, size);
    }

    /// <summary>
    /// A bar with a ring that stands out from the field and a fill that blinks between deep and bright blue. While it takes taps it never fades below
    /// <see cref="ScreenStyle.GuideOpacityFloor"/>, so it never blinks out of sight.
    /// </summary>
    private static T Guide<T>(ScreenLanguage lang, SceneObject parent, string name, Func<ScreenTexts, string> text, GameplayScreens.Match match,
        Vector2 center, Vector2 size) where T : GuideUI, new()
    {
        var guideObject = parent.CreateChild(name);
        guideObject.AddComponent<UIRect>().CenterAt(center, size);
        var group = guideObject.AddComponent<PanelGroup>();
        group.Opacity = 0f;
        group.BlocksInput = false;
        group.OpacityFloor = ScreenStyle.GuideOpacityFloor;
        var ring = guideObject.AddComponent<Image>();
        ring.Color = ScreenStyle.GuideEdge;
        ring.Shape = SpriteShape.RoundedBox;
        var corner = MathF.Min(size.Y / 2f, ScreenStyle.CardCorner);
        ring.CornerRadius = corner;
        var inside = guideObject.CreateChild("Bar Fill");
        var w = ScreenStyle.OutlineWidth;
        inside.AddComponent<UIRect>().FillParent(w, w, w, w);
        var fill = inside.AddComponent<Image>();
        fill.Shape = SpriteShape.RoundedBox;
        fill.CornerRadius = corner - w;
        fill.Color = ScreenStyle.GuideDim;
        fill.RaycastTarget = false;
        guideObject.AddComponent<AudioSource>().Mixer = match.Mixer;
        // The words fill the bar they sit on.
        Label(lang, guideObject, "Text", text, size, ScreenStyle.ButtonText).SceneObject.GetComponent<UIRect>()!.FillParent();
        var guide = guideObject.AddComponent<T>();
        guide.panelGroup = group;
        guide.UIClickSFX = ScreenSounds.Click;
        var bar = guideObject.AddComponent<GuideBar>();
        bar.guide = guide;
        bar.fill = fill;
        return guide;
    }
}
