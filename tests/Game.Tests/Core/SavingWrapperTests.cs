/*
 * Checks what is kept between runs and when. The match goes to a save file, written when the
 * application is left during a started match; the high score, tutorial flag, volume and game
 * version are stored as preferences. Deleting the file therefore leaves the preferences alone.
 * Tests that need several runs load one playfield after another on the same data folder and
 * dispose each before the next.
 */
using Ostravel.Core;
using Ostravel.Debugging;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;

namespace Ostravel.Game.Tests.Core;

public class SavingWrapperTests
{
    [Fact]
    public void Leaving_the_application_saves_only_a_running_match_and_each_save_overwrites_the_last()
    {
        using var field = TestPlayfield.Load();
        field.Step();

        field.Host.SendToBackground();
        field.Host.Quit();
        // Neither going to the background nor quitting writes a file before StartGame.
        Assert.False(File.Exists(field.SaveFilePath));

        field.GameStatus.StartGame();
        field.Host.SendToBackground();
        Assert.True(File.Exists(field.SaveFilePath));
        var first = File.ReadAllText(field.SaveFilePath);
        field.Host.BringToForeground();
        // Changes the reserve from 3 to 1, so the next save has different content to compare with
        // the first.
        field.GameStatus.SubtractFromReserveBalls(2);
        // The pause signal saves by itself, without the application going to the background.
        field.Host.SendPause(true);
        Assert.NotEqual(first, File.ReadAllText(field.SaveFilePath));

        // Game over deletes the file (the game loop does); a quit afterwards writes nothing.
        field.GameStatus.ForceGameOver();
        field.SavingWrapper.DeleteSaveFile();
        field.Host.Quit();
        Assert.False(File.Exists(field.SaveFilePath));
    }

    [Fact]
    public void The_high_score_and_tutorial_flag_have_their_defaults_until_stored()
    {
        using var field = TestPlayfield.Load();
        field.Step();
        var wrapper = field.SavingWrapper;
        Assert.Equal(0, wrapper.LoadHighestScore());
        Assert.False(wrapper.LoadTutorialAlreadyShown());

        wrapper.SaveHighestScore(120);
        wrapper.SaveTutorialAlreadyShown();
        Assert.Equal(120, wrapper.LoadHighestScore());
        Assert.True(wrapper.LoadTutorialAlreadyShown());
        Assert.Equal(1, field.Host.Runtime.Preferences.GetInt(SavingWrapper.TUTORIAL_SHOW_KEY));

        // Only the key's presence counts.
        field.Host.Runtime.Preferences.SetInt(SavingWrapper.TUTORIAL_SHOW_KEY, 0);
        Assert.True(wrapper.LoadTutorialAlreadyShown());
        // Removes the tutorial key only; the high score asserted below is still there.
        field.Host.Find<Debugger>().DeleteTutorialSaveFile();
        Assert.False(wrapper.LoadTutorialAlreadyShown());
        Assert.Equal(120, wrapper.LoadHighestScore());
        Assert.True(field.Host.Log.Contains("You have deleted tutorial shown save."));
    }

    [Theory]
    [InlineData(0.8f, -1.9382f)]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    public void With_no_stored_volume_the_default_setting_is_turned_into_decibels(float setting, float decibels)
    {
        // The setting is replaced while the scene is being set up, before the first frame reads
        // it.
        using var field = TestPlayfield.Load(new PlayfieldSetup { ConfigureScene = (_, f) => f.GameSettings.defaultMasterVolume = setting });
        field.Step();
        Assert.Equal(decibels, field.SavingWrapper.LoadMasterVolume(), 3);
        // Working out the default does not store it, so a later change of the setting still takes
        // effect for a player who never moved the slider.
        Assert.False(field.Host.Runtime.Preferences.HasKey(SavingWrapper.MASTER_VOLUME_KEY));
    }

    [Fact]
    public void The_version_check_records_a_first_version_and_a_changed_one_deletes_the_save_and_reloads_once()
    {
        using var directory = new TemporaryDirectory();
        // Builds the setup for one run: the same data folder each time, the version check switched
        // on and the given application version.
        PlayfieldSetup Setup(string version) => new()
        {
            DataDirectory = directory.Path,
            ConfigureScene = (_, f) =>
            {
                f.SavingWrapper.shouldProcessVersionDifference = true;
                f.Host.Runtime.Application.Version = version;
            },
        };

        using (var first = TestPlayfield.Load(Setup("1.0.0")))
        {
            first.Step();
            // With no version stored yet there is nothing to compare, so the check only records
            // the current one.
            Assert.Equal("1.0.0", first.Host.Runtime.Preferences.GetString(SavingWrapper.GAME_VERSION_KEY));
            first.GameStatus.StartGame();
            first.SavingWrapper.SaveHighestScore(50);
            // Quitting during the started match writes the save file that the later runs keep or
            // delete.
            first.Host.Quit();
            Assert.True(File.Exists(first.SaveFilePath));
        }

        using (var same = TestPlayfield.Load(Setup("1.0.0")))
        {
            same.Step(3);
            Assert.True(File.Exists(same.SaveFilePath));
            // The first load of the scene is logged too, so 1 means that there was no reload.
            Assert.Equal(1, SceneLoads(same));
        }

        using var upgraded = TestPlayfield.Load(Setup("1.1.0"));
        upgraded.Step(5);
        // The new version is stored before the scene comes back, so the check then finds equal
        // versions. Otherwise the five frames would show further reloads.
        Assert.Equal(2, SceneLoads(upgraded));
        Assert.False(File.Exists(upgraded.SaveFilePath));
        Assert.Equal("1.1.0", upgraded.Host.Runtime.Preferences.GetString(SavingWrapper.GAME_VERSION_KEY));
        // A version change deletes the saved match but keeps the high score.
        Assert.Equal(50, upgraded.SavingWrapper.LoadHighestScore());
        Assert.True(upgraded.Host.Log.Contains("Current game version = 1.1.0"));
        Assert.True(upgraded.Host.Log.Contains("Saved game version = 1.0.0"));
    }

    /// <summary>
    /// Counts scene loads by their log lines, including the first load of the playfield.
    /// </summary>
    private static int SceneLoads(TestPlayfield field) =>
        field.Host.Log.Recent.Count(l => l.StartsWith("Loaded scene", StringComparison.Ordinal));

    [Fact]
    public void Wiping_all_preferences_also_forgets_the_version_so_the_next_check_only_records_it()
    {
        using var field = TestPlayfield.Load(new PlayfieldSetup { ConfigureScene = (_, f) => f.SavingWrapper.shouldProcessVersionDifference = true });
        field.Step();
        field.SavingWrapper.SaveHighestScore(9);
        field.Host.Find<Debugger>().DeletePlayerPrefsSaves();
        // The frame above recorded the version and the test stored a score. An empty store shows
        // that both are gone.
        Assert.Equal(0, field.Host.Runtime.Preferences.Count);
        Assert.True(field.Host.Log.Contains("You have deleted all playerprefs saves."));
    }
}
