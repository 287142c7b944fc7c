using Ostravel.Content;
using Ostravel.Core;
using Ostravel.Engine;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.Saving;
using Ostravel.UI.Guides;
using Ostravel.UI.MenuTabs;

namespace Ostravel.Game.Tests.Reliability;

/// <summary>
/// A data directory the game cannot write to: the match, the preferences, the reminders and the log each have
/// nowhere to go. The game plays on, the player sees everything work for this run, and the log says once for
/// each file, in one line, that it will not be kept; never an exception, never a line per frame or a repeat.
/// </summary>
public class EdgeInputStorageTests
{
    public static TheoryData<string, Action<string>> UnwritableDirectories => new()
    {
        // Something else already stands where the directory should be made.
        { "a file in its place", data => File.WriteAllText(data, "not a directory") },
        // The directory is there and can be read, but every file the game would write is refused, as a full or
        // read-only disk refuses them: where each file would go, a directory stands.
        { "every write refused", data =>
            {
                foreach (var name in new[] { "save0001.sav", NotificationService.FileName, NotificationPermissions.FileName, GameFiles.LogFileName })
                    Directory.CreateDirectory(Path.Combine(data, name));
                Directory.CreateDirectory(Path.Combine(data, StoragePaths.ConfigFolderName, PreferenceStore.FileName));
            }
        },
    };

    [Theory]
    [MemberData(nameof(UnwritableDirectories))]
    public void The_game_plays_on_with_nowhere_to_save_and_says_so_once_for_each_file(string how, Action<string> spoil)
    {
        using var temp = new TemporaryDirectory();
        var data = temp.File("data");
        spoil(data);
        var log = new LogLines();
        using var match = new GameplayMatch(dataDirectory: data, tutorialSeen: false, logSink: log);
        var runtime = match.Host.Runtime;
        // As the app does at start: the log goes to a file in the data directory too.
        runtime.LogToDataDirectory(GameFiles.LogFileName);

        // A fresh install: the prompt stores that it was shown, the version is recorded, reminders are scheduled.
        match.Step();
        match.SettleMenu();
        match.Tap(GameplayScreens.TutorialPromptNoButton);
        match.SettleMenu();
        match.TapGuide<StartGameGuideUI>();
        match.SettleMenu();
        match.Tap(GameplayScreens.PerksStartButton);
        match.StepSeconds(2f);

        // The volume slider writes the preference on every frame of a drag, and the mute button once more.
        match.Tap(GameplayScreens.PauseButton);
        match.SettleMenu();
        var slider = UIRect.RectOf(match.Host.FindAll<Slider>().Single().SceneObject);
        match.Drag(new(slider.X + 10f, slider.Center.Y), new(slider.X + slider.Width - 10f, slider.Center.Y), steps: 30);
        match.Tap(GameplayScreens.MuteButton);
        Assert.Equal(-80f, match.Host.Find<AudioManager>().CurrentMasterVolume, 1e-3f);
        match.Tap(GameplayScreens.ResumeButton);

        // Minimised and back (a save), the match lost (the save deleted, the high score stored), a restart
        // (the reminders again), and the window closed during the next match (a save).
        match.Host.SendToBackground();
        match.Host.BringToForeground();
        match.StepSeconds(1f);
        match.GameStatus.SetReserveBalls(0);
        match.LoseBallsInPlay();
        match.Step();
        match.SettleMenu();
        match.Tap(GameplayScreens.ReviveSkipButton);
        match.StepSeconds(1f);
        match.Tap(GameplayScreens.GameOverRestartButton);
        match.StepSeconds(2f);
        match.TapGuide<StartGameGuideUI>();
        match.SettleMenu();
        match.Tap(GameplayScreens.PerksStartButton);
        match.StepSeconds(5f);
        match.Host.Quit();

        Assert.True(match.Menu() != null && match.GameStatus.IsGameStarted, $"With {how}, the second match did not start.");
        var complaints = log.Complaints();
        var said = $"With {how}, the log complained {complaints.Count} times:\n{string.Join("\n", complaints)}";
        // The save, the preferences, the reminders, the permissions, the log and the directory itself at most.
        Assert.True(complaints.Count is >= 1 and <= 6 && complaints.Distinct().Count() == complaints.Count, said);
        Assert.All(complaints, line => Assert.True(line.Contains("cannot save", StringComparison.Ordinal) && line.Contains(data, StringComparison.Ordinal), said));
        // What this run kept in memory still holds: the volume the player chose is the one in force.
        Assert.Equal(-80f, runtime.Preferences.GetFloat(SavingWrapper.MASTER_VOLUME_KEY, 1f), 1e-3f);
    }

    private sealed class LogLines : ILogSink
    {
        private readonly List<string> lines = new();

        public void Write(ReadOnlySpan<char> line) => lines.Add(line.ToString());

        /// <summary>Lines that say something went wrong, as opposed to what happened.</summary>
        public List<string> Complaints() => lines.FindAll(l =>
            l.StartsWith("Error in", StringComparison.Ordinal) || l.Contains("Could not", StringComparison.OrdinalIgnoreCase)
            || l.Contains("cannot", StringComparison.OrdinalIgnoreCase) || l.Contains("damaged", StringComparison.Ordinal)
            || l.Contains("denied", StringComparison.Ordinal) || l.Contains("failed", StringComparison.OrdinalIgnoreCase));
    }
}
