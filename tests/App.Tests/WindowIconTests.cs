/*
 * Starts the game against an X server of the test's own and reads the icon property back from its
 * windows with X tools. The server is started first and killed last, in the finally block, after
 * the game process has been disposed inside the try.
 */
using Ostravel.Engine;

namespace Ostravel.App.Tests;

/// <summary>The window carries the game's own icon, for title bars, task bars and switchers.</summary>
[Trait("Category", "Window")]
public class WindowIconTests
{
    [BareXServerFact]
    public void The_window_sets_its_icon_at_every_size_with_no_window_manager_to_add_one()
    {
        using var data = new TemporaryDirectory();
        var (display, server) = BareXServerFactAttribute.StartServer();
        try
        {
            using var game = new AppProcess(["--windowed", "270x480", "--frames", "1200", "--mute", "--data-dir", data.Path],
                new Dictionary<string, string> { ["DISPLAY"] = display });
            // The search below would find nothing if it ran before the window exists.
            game.WaitForLine("the window opens", "Window open", TimeSpan.FromSeconds(60));
            var windows = BareXServerFactAttribute.Run(display, "xdotool", "search", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.NotEmpty(windows);

            var icons = windows.Select(w => BareXServerFactAttribute.Run(display, "xprop", "-id", w.Trim(), "_NET_WM_ICON")).ToList();

            // A process can own several X windows, and xprop begins its answer this way only for
            // one that has the property. Exactly one must match, and its text must then list all
            // five sizes.
            var icon = Assert.Single(icons, i => i.StartsWith("_NET_WM_ICON(CARDINAL)", StringComparison.Ordinal));
            foreach (var size in new[] { 16, 32, 48, 64, 128 })
                Assert.Contains($"Icon ({size} x {size})", icon);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}
