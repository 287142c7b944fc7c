using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Core;

namespace Ostravel.App.Tests;

/// <summary>
/// A headless run told to end by a signal (a shutdown, a lost terminal, Ctrl+C) ends as the window does: its
/// summary line, its replay written, the match saved, exit 0.
/// </summary>
public class HeadlessQuitTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    [InlineData(2, "SIGINT")]
    public void A_quit_signal_mid_run_prints_the_summary_writes_the_replay_and_exits_with_0(int signal, string name)
    {
        using var folder = new TemporaryDirectory();
        var data = folder.File("data");
        var replay = folder.File("run.replay");
        // Far more frames than the test waits for: only the signal ends it.
        using var game = new AppProcess(["--headless", "--demo", "--seed", "3", "--frames", "100000000", "--data-dir", data, "--record", replay]);
        var log = Path.Combine(data, GameFiles.LogFileName);
        Step.Until("the match starts", () => File.Exists(log) && ReadShared(log).Contains("Match started"), Patience);

        game.Signal(signal);
        var code = game.WaitForExit("the run ends", Patience);

        Assert.True(code == 0, $"Exit {code}:\n{game.Output}");
        var summary = Assert.Single(game.Lines, l => l.StartsWith("After ", StringComparison.Ordinal));
        Assert.Matches(@"^After \d+ frames: score \d+, ", summary);
        Assert.Contains($"Quitting on {name}", ReadShared(log));
        Assert.True(File.Exists(Path.Combine(data, SavingWrapperSave)), "The running match was not saved.");
        // The replay written is the run up to the signal: it plays back to the same line.
        using var replayed = new AppProcess(["--headless", "--replay", replay]);
        Assert.Equal(0, replayed.WaitForExit("the replay plays", Patience));
        Assert.Equal(summary, Assert.Single(replayed.Lines));
    }

    [Fact]
    public void A_quit_signal_while_a_replay_plays_headless_ends_it_there_with_the_summary_and_exit_0()
    {
        using var folder = new TemporaryDirectory();
        var replay = folder.File("long.replay");
        // Long enough to be playing still when the signal comes.
        using (var record = new AppProcess(["--headless", "--demo", "--seed", "3", "--frames", "150000", "--data-dir", folder.File("data"), "--record", replay]))
            Assert.Equal(0, record.WaitForExit("the long run is recorded", Patience));

        using var played = new AppProcess(["--headless", "--replay", replay]);
        Thread.Sleep(1500);
        played.Signal(15);
        var code = played.WaitForExit("the replay ends", Patience);

        Assert.True(code == 0, $"Exit {code}:\n{played.Output}");
        var summary = Assert.Single(played.Lines, l => l.StartsWith("After ", StringComparison.Ordinal));
        Assert.DoesNotContain("After 150000 frames", summary);
    }

    private const string SavingWrapperSave = SavingWrapper.DEFAULT_SAVEFILE_NAME + ".sav";

    // The log is still held open by the game while it runs.
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
