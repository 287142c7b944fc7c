using System.Diagnostics;
using Ostravel.Engine;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.App.Tests;

/// <summary>A screenshot on a desktop scaled to 2 (Xft.dpi 192), on an X server of the test's own so no other window test sees the scale.</summary>
[Trait("Category", "Window")]
public class HighDpiScreenshotWindowTests
{
    [Fact]
    public unsafe void At_twice_the_desktop_scale_the_screenshot_is_the_window_at_its_real_pixel_size()
    {
        var xvfb = ProgramPath.Find("Xvfb");
        var xprop = ProgramPath.Find("xprop");
        if (xvfb == null || xprop == null)
        {
            // xunit 2 cannot skip from inside a test: say why and pass.
            Console.WriteLine("Xvfb or xprop is not installed: the scaled desktop cannot be made here.");
            return;
        }
        var display = FreeDisplay();
        // Kept from resetting when xprop, its only client then, disconnects: a reset drops the scale set on the root.
        using var server = Process.Start(new ProcessStartInfo(xvfb, [display, "-screen", "0", "1280x1600x24", "-nolisten", "tcp", "-noreset"]) { RedirectStandardError = true })!;
        try
        {
            var socket = $"/tmp/.X11-unix/X{display[1..]}";
            for (var i = 0; i < 100 && !File.Exists(socket); i++)
                Thread.Sleep(50);
            using (var set = Process.Start(new ProcessStartInfo(xprop, ["-display", display, "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi:\t192\n"]))!)
                set.WaitForExit();
            using var data = new TemporaryDirectory();
            var path = Path.Combine(data.Path, "shot.png");

            using (var game = new AppProcess(["--windowed", "405x720", "--screen", "pause", "--frames", "30", "--lang", "en", "--data-dir", data.Path, "--screenshot", path],
                new Dictionary<string, string> { ["DISPLAY"] = display }))
                Assert.Equal(0, game.WaitForExit("the screenshot run", TimeSpan.FromSeconds(60)));

            var image = Rl.LoadImage(path);
            try
            {
                Assert.Equal((405, 720), (image.Width, image.Height));
                // The frame fills the picture: its top half is drawn, not black.
                var colors = Rl.LoadImageColors(image);
                var black = 0;
                for (var i = 0; i < image.Width * image.Height / 2; i++)
                {
                    if (colors[i].R + colors[i].G + colors[i].B == 0)
                        black++;
                }
                Rl.UnloadImageColors(colors);
                Assert.True(black < image.Width * image.Height / 20, $"{black} black pixels in the top half.");
            }
            finally
            {
                Rl.UnloadImage(image);
            }
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }

    private static string FreeDisplay()
    {
        for (var n = 220; n < 300; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
                return ":" + n;
        }
        throw new InvalidOperationException("No free X display number between 220 and 300.");
    }
}
