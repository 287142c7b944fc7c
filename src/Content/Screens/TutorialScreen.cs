using System.Numerics;
using Ostravel.Engine;
using Ostravel.UI.MenuTabs;
using Ostravel.UI.OnBoardingScreen;
using static Ostravel.Content.Screens.ScreenParts;

namespace Ostravel.Content.Screens;

/// <summary>
/// The tutorial: pages with a clip, a caption and a note each (the pins, the numbers on the blocks, the red line),
/// swiped sideways or paged on with "Next", dots for the page, and "Skip" or, once offered, the close button.
/// </summary>
public static class TutorialScreen
{
    public const string WaysName = "Tutorial Ways";

    // How far past the clip's picture its edge strips reach.
    private const float Edge = 60f;
    // The page dots: their size, the gap between them, and how far under the pager their middle lies.
    private const float DotSize = 40f;
    private const float DotGap = 20f;
    private const float DotsBelowPager = 60f;
    // The caption's top under the clip's foot, and the gap to the note under it.
    private const float WordsBelowClip = 30f;
    private const float WordsGap = 10f;

    public static void Build(ScreenLanguage lang, SceneObject tutorial, MenuUI menu)
    {
        Title(lang, tutorial, t => t.Tutorial);
        var pages = Column(tutorial, "Tutorial Pages", GameplayScreens.TutorialPagerTop, 0f);
        var pagerObject = pages.SceneObject.CreateChild("Tutorial Pager");
        pagerObject.AddComponent<UIRect>().CenterAt(Vector2.Zero, GameplayScreens.TutorialPagerSize);
        pages.Layout();
        var pager = pagerObject.AddComponent<OBSManager>();

        var hubObject = pagerObject.CreateChild("Panels Hub");
        var hub = hubObject.AddComponent<UIRect>();
        // The pager slides the hub sideways by its position, a page at a time: no container holds it still.
        hub.AnchorTo(Vector2.Zero, Vector2.Zero, GameplayScreens.TutorialPagerSize);
        hubObject.AddComponent<OBSPanelHub>();
        pager.panelsHub = hub;

        Func<ScreenTexts, string>[] captions = [t => t.TutorialDragPlatform, t => t.TutorialDragAndRelease, t => t.TutorialPickups];
        Func<ScreenTexts, string>[] notes = [t => t.TutorialPins, t => t.TutorialBlockNumbers, t => t.TutorialRedLine];
        var videoSize = GameplayScreens.TutorialVideoSize;
        const float videoTop = 40f;
        var players = new VideoPlayer[GameplayScreens.TutorialPanels];
        for (var i = 0; i < GameplayScreens.TutorialPanels; i++)
        {
            var panel = hubObject.CreateChild($"Panel {i + 1}");
            panel.AddComponent<UIRect>();
            var background = panel.AddComponent<Image>();
            background.Color = ScreenStyle.Card;
            var clip = Column(panel, "Clip", videoTop, 0f);
            var video = clip.SceneObject.CreateChild(GameplayScreens.TutorialVideo);
            video.AddComponent<UIRect>().CenterAt(Vector2.Zero, videoSize);
            clip.Layout();
            // The playfield's own background behind its clip.
            var picture = video.AddComponent<Image>();
            picture.Color = ScreenStyle.PlayfieldBackground;
            picture.RaycastTarget = false;
            players[i] = video.AddComponent<VideoPlayer>();
            // Recorded when the tutorial first shows them, not as the scene is built.
            var index = i;
            players[i].SetClipSource(() => index < TutorialClips.All.Count ? TutorialClips.All[index] : null);
            // The clip's hand reaches in from past the picture's edges: strips of the card beside and under it hide
            // what lies beyond. They frame the clip and are drawn after it, over the hand, so they are placed
            // against the clip's own edges; a row would draw the leading strip before the clip, under the hand.
            ClipEdge(panel, new Vector2(-(videoSize.X + Edge) / 2f, videoTop), new Vector2(Edge, videoSize.Y + Edge));
            ClipEdge(panel, new Vector2((videoSize.X + Edge) / 2f, videoTop), new Vector2(Edge, videoSize.Y + Edge));
            ClipEdge(panel, new Vector2(0f, videoTop + videoSize.Y), new Vector2(videoSize.X, Edge));
            // Under the clip, what it shows and one more thing to know.
            var words = Column(panel, "Words", videoTop + videoSize.Y + WordsBelowClip, WordsGap);
            Label(lang, words.SceneObject, GameplayScreens.TutorialCaption, captions[i], ScreenStyle.LineSize, ScreenStyle.HeadingText);
            var note = Label(lang, words.SceneObject, GameplayScreens.TutorialNote, notes[i], new Vector2(940f, 170f), ScreenStyle.BodyText);
            note.Color = ScreenStyle.QuietInk;
            Follow(lang, words);
        }

        var dots = RowBand(tutorial, "Page Indicators", GameplayScreens.TutorialPagerTop + GameplayScreens.TutorialPagerSize.Y + DotsBelowPager, DotSize, DotGap);
        pager.indicatorHub = dots.SceneObject.AddComponent<OBSIndicatorHub>();
        var sizes = dots.SceneObject.AddComponent<PageDots>();
        sizes.pager = pager;
        sizes.dots = new UIRect[GameplayScreens.TutorialPanels];
        for (var i = 0; i < GameplayScreens.TutorialPanels; i++)
        {
            var dot = dots.SceneObject.CreateChild($"Indicator {i + 1}");
            var dotRect = sizes.dots[i] = dot.AddComponent<UIRect>();
            dotRect.CenterAt(Vector2.Zero, new Vector2(DotSize, DotSize));
            var image = dot.AddComponent<Image>();
            image.Shape = SpriteShape.Circle;
            image.RaycastTarget = false;
            var indicator = dot.AddComponent<OBSPageIndicator>();
            indicator.activatedColor = ScreenStyle.Accent;
            indicator.deactivatedColor = ScreenStyle.Quiet;
        }
        // The dots follow the pages, which run left to right in either language.
        dots.Layout();

        var tutorialUI = tutorial.AddComponent<TutorialUI>();
        tutorialUI.tutorialOBS = pager;
        tutorialUI.videoPlayers = players;
        // The ways on and out, where every way back sits: "Skip" (or the close button once offered) first in reading
        // order, "Next" at the end.
        var ways = RowBand(tutorial, WaysName, ScreenStyle.BackY, ScreenStyle.ButtonSize.Y);
        ways.SkipHidden = true;
        var skip = Button(lang, ways.SceneObject, GameplayScreens.TutorialSkipButton, ButtonKind.Secondary, t => t.TutorialSkip, menu,
            tutorialUI.StopAllMovies, () => menu.CloseTab(menu.tutorialTab));
        tutorialUI.closeButton = Button(lang, ways.SceneObject, GameplayScreens.TutorialCloseButton, ButtonKind.Primary, t => t.Close, menu,
            tutorialUI.StopAllMovies, () => menu.CloseTab(menu.tutorialTab));
        var next = Button(lang, ways.SceneObject, GameplayScreens.TutorialNextButton, ButtonKind.Primary, t => t.Next, menu, pager.ShowNextPanel);
        Follow(lang, ways);
        var waysUI = tutorial.AddComponent<TutorialWays>();
        waysUI.pager = pager;
        waysUI.close = tutorialUI.closeButton;
        waysUI.next = next;
        waysUI.skip = skip;
        waysUI.row = ways;
        waysUI.restyle = (button, primary) => Restyle(button, primary ? ButtonKind.Primary : ButtonKind.Secondary);
        // Space and Enter page on from every page but the last, also once the close button shows (after a visit
        // to the last page, or from the settings), and close from the last; Escape closes only what the close
        // button closes.
        var closeButton = tutorialUI.closeButton;
        Shortcuts(tutorial, closeButton).primaryOtherwise = () =>
        {
            if (!pager.IsOnLastPanel())
                pager.ShowNextPanel();
            else if (closeButton.SceneObject.ActiveInHierarchy)
                closeButton.Press();
        };
    }

    private static void ClipEdge(SceneObject panel, Vector2 topCentre, Vector2 size)
    {
        var edge = panel.CreateChild("Clip Edge");
        // From the page's top middle, the point the clip's own column centres it on.
        edge.AddComponent<UIRect>().AnchorTo(new Vector2(0.5f, 0f), topCentre, size);
        var image = edge.AddComponent<Image>();
        image.Color = ScreenStyle.Card;
        image.RaycastTarget = false;
    }
}
