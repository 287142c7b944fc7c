/*
 * Starts the program with an empty DISPLAY and only a Wayland display named, and expects it to
 * exit with Failed after one line that mentions X11 or XWayland. A plain run and a replay must
 * both end in that same refusal.
 */
using Ostravel.Content;
using Ostravel.Engine;

namespace Ostravel.App.Tests;

/// <summary>A start where the window cannot open: said in one line, before any window or file is touched.</summary>
public class DisplayRefusalTests
{
    [Theory]
    [InlineData("--frames", "5")]
    [InlineData("--replay", "{replay}")]
    public void A_Wayland_session_without_XWayland_is_told_the_game_needs_X11_in_one_line_and_exit_1(params string[] args)
    {
        using var temp = new TemporaryDirectory();
        var replay = temp.File("match.replay");
        // The replay has to be a real one, or the second case could fail over its file instead of
        // the display.
        using (var record = new AppProcess(["--headless", "--demo", "--frames", "30", "--record", replay]))
            Assert.Equal(0, record.WaitForExit("the recording", TimeSpan.FromSeconds(60)));
        var environment = new Dictionary<string, string>
        {
            ["DISPLAY"] = "",
            ["WAYLAND_DISPLAY"] = "wayland-0",
            [GameFiles.Storage.OverrideVariable] = temp.File("data"),
        };

        // Attribute arguments are constants, so the temporary path is put in here.
        using var game = new AppProcess(args.Select(a => a.Replace("{replay}", replay, StringComparison.Ordinal)), environment);
        var status = game.WaitForExit("the start", TimeSpan.FromSeconds(60));

        Assert.True(status == Program.Failed, $"exited {status}: {game.Output}");
        var line = Assert.Single(game.Lines);
        Assert.Contains("X11 or XWayland", line);
    }
}
