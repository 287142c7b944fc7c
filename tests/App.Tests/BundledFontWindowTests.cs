/*
 * Starts the game as a separate process with no font to find on the system, then measures the
 * game-over title in the screenshot it leaves. The test sets the same title in the bundled font
 * within its own process, once joined and once with its letters kept apart, and compares the
 * widths. InkAcross reduces the picture to the two columns that bound the title. The game has to
 * have exited before the picture is read.
 */
using System.Drawing;
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.App.Tests;

/// <summary>The game on a machine with no fonts of its own: no fc-match on PATH and fontconfig told of no font.</summary>
[Trait("Category", "Window")]
public class BundledFontWindowTests
{
    private const string Title = "پایان بازی";

    [WindowFact]
    public unsafe void Without_fontconfig_or_system_fonts_the_game_plays_with_persian_joined_right_to_left_in_its_own_font()
    {
        using var data = new TemporaryDirectory();
        var config = data.Write("fonts.conf", "<?xml version=\"1.0\"?>\n<!DOCTYPE fontconfig SYSTEM \"fonts.dtd\">\n<fontconfig></fontconfig>\n");
        var shot = data.File("game-over.png");
        var environment = new Dictionary<string, string> { ["PATH"] = data.File("bin"), ["FONTCONFIG_FILE"] = config };

        using (var game = new AppProcess(["--windowed", "405x720", "--screen", "game-over", "--frames", "60", "--mute", "--data-dir", data.File("data"), "--screenshot", shot], environment))
        {
            Assert.Equal(0, game.WaitForExit("the start without fonts", TimeSpan.FromSeconds(60)));
            Assert.Contains(game.Lines, l => l.Contains($"Texts in Vazirmatn ({FontLocator.BundledFoundBy})", StringComparison.Ordinal));
        }

        // The title's ink across the screenshot: as wide as the title set in Vazirmatn Bold with its letters joined,
        // and clearly narrower than the same letters kept apart.
        var (left, right) = InkAcross(shot, top: 100, bottom: 170);
        using var text = new ShapedTextRenderer(FontFace.Load(BundledFonts.BesideApp.RegularPath), FontFace.Load(BundledFonts.BesideApp.BoldPath));
        // 64 scaled from a width of 1080 to the window's 405: 64 * 405 / 1080 = 24 pixels. It has
        // to follow the --windowed size above, or the widths stop being comparable.
        var pixelSize = MathF.Round(64f * 405f / 1080f);
        var joined = text.Prepare(Title, pixelSize, RectangleF.Empty, TextAlignment.Centre, rightToLeft: true, bold: true).TextWidth;
        // A zero-width non-joiner between the letters stops them joining. The gap of more than 8
        // pixels demanded next means that text set apart cannot pass the 4 pixel tolerance around
        // the joined width.
        var apart = text.Prepare(string.Join('\u200C', Title.ToCharArray()), pixelSize, RectangleF.Empty, TextAlignment.Centre, rightToLeft: true, bold: true).TextWidth;
        Assert.True(apart - joined > 8f, $"joined {joined} px, apart {apart} px");
        Assert.InRange(right - left + 1, joined - 4f, joined + 4f);
        Assert.InRange((left + right) / 2f, 405f / 2f - 4f, 405f / 2f + 4f);
        Assert.Equal(Title, ScreenTexts.Persian.GameOverTitle);
    }

    // The leftmost and rightmost columns with near-white pixels (the ink) between two rows.
    private static unsafe (int Left, int Right) InkAcross(string path, int top, int bottom)
    {
        var image = Rl.LoadImage(path);
        try
        {
            var colors = Rl.LoadImageColors(image);
            try
            {
                // Start values that no column can have: the first ink pixel replaces both, and a
                // right still at -1 means that no ink was found.
                int left = int.MaxValue, right = -1;
                for (var y = top; y < bottom; y++)
                {
                    for (var x = 0; x < image.Width; x++)
                    {
                        var c = colors[y * image.Width + x];
                        if (c.R < 200 || c.G < 200 || c.B < 200)
                            continue;
                        left = Math.Min(left, x);
                        right = Math.Max(right, x);
                    }
                }
                Assert.True(right >= 0, "no text in the title's band");
                return (left, right);
            }
            finally
            {
                // The colours are unmanaged memory, so they are released here even when the
                // assertion above throws.
                Rl.UnloadImageColors(colors);
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
