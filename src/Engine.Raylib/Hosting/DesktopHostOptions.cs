using System.Globalization;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// How the desktop window runs: its size or full screen, and, for checks and pictures, a number of frames
/// to run and a PNG to write of the last one.
/// </summary>
public sealed record DesktopHostOptions
{
    public const string DefaultTitle = "Ostravel Bricks";

    /// <summary>Frames a screenshot run takes when no count is given: two seconds at 60 frames a second.</summary>
    public const int DefaultScreenshotFrames = 120;

    /// <summary>The widest or tallest window asked for that is taken at all; the monitor bounds it further when it opens.</summary>
    public const int MostWindowSide = 16_384;

    public string Title { get; init; } = DefaultTitle;

    /// <summary>
    /// Draws the window's icon at a size in pixels (the caller unloads the image), for the title bar, the task bar
    /// and the switcher; null leaves the window without one.
    /// </summary>
    public Func<int, Raylib_cs.Image>? Icon { get; init; }

    /// <summary>The sizes <see cref="Icon"/> is drawn at, each carried by the window for the desktop to pick from.</summary>
    public IReadOnlyList<int> IconSizes { get; init; } = [16, 32, 48, 64, 128];

    /// <summary>The window's size in pixels; null picks one that fits the monitor.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Starts in full screen (borderless, over the whole monitor); F11 toggles it.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Ends after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int Frames { get; init; }

    /// <summary>Writes the last frame there as a PNG before ending.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// The game's own work run on another thread while the graphics library opens the window (most of which is
    /// waiting on it), finished before the window does anything more; null for none. It must leave alone the runtime
    /// the window opens on: nothing of the game runs beside it, so it may use what the game's code shares.
    /// </summary>
    public Action? WhileOpening { get; init; }

    /// <summary>Opens the sound card; off, or without one, sound goes to the null device.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Runs as fast as it can instead of at the game's target frame rate, to measure frame times.</summary>
    public bool Uncapped { get; init; }

    /// <summary>The longest frame time handed to the game; a longer stall counts as this much.</summary>
    public float MaxFrameTime { get; init; } = 0.1f;

    /// <summary>
    /// Reads the window options from a command line, leaving any other argument alone:
    /// <c>--windowed WxH</c>, <c>--fullscreen</c>, <c>--frames N</c>, <c>--screenshot PATH</c>, <c>--mute</c>, <c>--uncapped</c>.
    /// </summary>
    /// <exception cref="FormatException">A window option has a missing or bad value.</exception>
    public static DesktopHostOptions FromArguments(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopHostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--windowed":
                    options = options with { WindowSize = ParseSize(Value(args, ref i)), Fullscreen = false };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--frames":
                    options = options with { Frames = ParseCount(Value(args, ref i)) };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = Value(args, ref i) };
                    break;
                case "--mute":
                    options = options with { Audio = false };
                    break;
                case "--uncapped":
                    options = options with { Uncapped = true };
                    break;
            }
        }
        if (options.ScreenshotPath != null && options.Frames == 0)
            options = options with { Frames = DefaultScreenshotFrames };
        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{args[i]} needs a value.");
        return args[++i];
    }

    private static (int, int) ParseSize(string text)
    {
        var x = text.IndexOfAny(['x', 'X', '×']);
        if (x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width > 0 && height > 0)
        {
            if (width > MostWindowSide || height > MostWindowSide)
                throw new FormatException($"--windowed takes at most {MostWindowSide}x{MostWindowSide}, not '{text}'.");
            return (width, height);
        }
        throw new FormatException($"--windowed takes a size such as 540x960, not '{text}'.");
    }

    private static int ParseCount(string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0)
            return count;
        throw new FormatException($"--frames takes a number of frames above zero, not '{text}'.");
    }
}
