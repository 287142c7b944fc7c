/*
 * Builds a match with or without the debug menu and taps the spot on the canvas that opens it. One
 * test compares what exists in the scene with the flag it was built with; the other follows a
 * stored high score through the delete question, first answered no and then yes.
 */
using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI;
using static Ostravel.Game.Tests.Fixtures.Screens;

namespace Ostravel.Game.Tests.UI;

/// <summary>The makers' debug menu: there only when asked for, and it asks before it wipes the player's settings.</summary>
public class MakersMenuTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_menu_is_there_only_when_asked_for(bool debugMenu)
    {
        using var match = new GameplayMatch(debugMenu: debugMenu);
        match.StartUpAndStart();

        Assert.Equal(debugMenu, match.Host.TryFind<DebuggingUI>() != null);
        // Inactive buttons are searched too, so debug buttons that were merely hidden from a
        // player would fail this.
        Assert.Equal(debugMenu, match.Host.FindAll<Button>(includeInactive: true).Any(b => b.SceneObject.Name.StartsWith("Debug", StringComparison.Ordinal)));
        // Its corner is just playfield for a player.
        match.Host.TapCanvas(GameplayScreens.DebugOpenCenter, frameTime: GameplayMatch.FrameTime);
        // With no DebuggingUI the null falls back to false, which matches debugMenu being false;
        // with one, the tap must have opened the menu.
        Assert.Equal(debugMenu, match.Host.TryFind<DebuggingUI>()?.debugMenu.SceneObject.ActiveSelf ?? false);
    }

    [Fact]
    public void Delete_all_settings_asks_first_and_no_keeps_them()
    {
        using var match = new GameplayMatch(debugMenu: true);
        match.StartUpAndStart();
        var preferences = match.Host.Runtime.Preferences;
        preferences.SetInt(SavingWrapper.HIGHEST_SCORE_KEY, 1234);
        var question = match.Host.Find<DebuggingUI>().deletePreferencesQuestion!.SceneObject;
        match.Host.TapCanvas(GameplayScreens.DebugOpenCenter, frameTime: GameplayMatch.FrameTime);

        match.Tap(GameplayScreens.DeletePreferencesButton);
        Assert.True(question.ActiveInHierarchy, "Delete all settings asks first");
        Assert.True(preferences.HasKey(SavingWrapper.HIGHEST_SCORE_KEY));
        match.Tap(GameplayScreens.DeletePreferencesNoButton);
        Assert.False(question.ActiveInHierarchy);
        // Comparing the value, not just the key, shows that no left the score untouched.
        Assert.Equal(1234, preferences.GetInt(SavingWrapper.HIGHEST_SCORE_KEY));

        // The no closed the question, so deleting has to be asked for again before yes can be
        // tapped.
        match.Tap(GameplayScreens.DeletePreferencesButton);
        match.Tap(GameplayScreens.DeletePreferencesYesButton);
        Assert.False(question.ActiveInHierarchy);
        Assert.False(preferences.HasKey(SavingWrapper.HIGHEST_SCORE_KEY));
    }
}
