using System.Numerics;
using Ostravel.Content;
using Ostravel.Engine;

namespace Ostravel.App.Tests;

/// <summary>
/// Where a control sits on a screen, read from the same screens built headless, so a test that clicks the real
/// window goes where the player would look, whatever the layout does: the canvas point of its middle.
/// </summary>
public static class ScreenPlaces
{
    /// <summary>The middle of the control named <paramref name="control"/> with <paramref name="screen"/> open, in the screens' own language.</summary>
    public static Vector2 CentreOf(string control, string screen, string language = "fa")
    {
        using var data = new TemporaryDirectory();
        using var host = new HeadlessHost(540, 960, seed: 1, data.Path);
        host.Runtime.Preferences.SetInt(Ostravel.Core.SavingWrapper.TUTORIAL_SHOW_KEY, 1);
        host.LoadScene(GameplayScene.Register(host));
        host.Runtime.CreateObject("Screen Showcase").AddComponent<ScreenShowcase>().screen = screen;
        host.Step(1);
        host.Find<ScreenLanguage>().Switch(ScreenTexts.ForCode(language)!);
        host.Step(ScreenShowcase.ShownFrames + 40);
        var button = host.FindAll<Button>(includeInactive: true).Single(b => b.SceneObject.Name == control);
        return UIRect.RectOf(button.SceneObject).Center;
    }
}
