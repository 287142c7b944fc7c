using System.Globalization;
using Ostravel.Engine.Raylib;

namespace Ostravel.App;

/// <summary>
/// What the command line asks for: the window (the default), a headless match, or a new wave file; the window's
/// own options (<see cref="DesktopHostOptions.FromArguments"/>) and the app's: <c>--headless</c>,
/// <c>--data-dir DIR</c>, <c>--seed N</c>, <c>--lang fa|en</c>, <c>--font FILE</c>, <c>--ads always|never|RATE</c>, and for demonstrations
/// <c>--demo</c> and <c>--balls N</c>; <c>--record FILE</c> and <c>--replay FILE</c>.
/// </summary>
public sealed record AppOptions
{
    public const string NewWaveConfigCommand = "new-wave-config";

    /// <summary>Frames a headless run takes when no count is given: ten seconds of play.</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>Balls the demo keeps in play besides the player's when no count is given.</summary>
    public const int DefaultDemoBalls = 8;

    public const string Usage =
        "usage: ostravel-bricks [--windowed WxH | --fullscreen] [--frames N] [--screenshot FILE] [--mute] [--uncapped] [--verbose]\n"
        + "                       [--data-dir DIR] [--seed N] [--lang fa|en] [--font FILE] [--ads always|never|RATE]\n"
        + "                       [--demo [--balls N] [--player demo|person|novice]] [--screen NAME] [--record FILE] [--debug] [--sight]\n"
        + "       ostravel-bricks --headless [--frames N] [--data-dir DIR] [--seed N] [--lang fa|en] [--ads always|never|RATE]\n"
        + "                       [--demo [--balls N] [--player demo|person|novice]] [--record FILE]\n"
        + "       ostravel-bricks [--headless] --replay FILE [--speed 1|2|4] [--windowed WxH | --fullscreen] [--frames N] [--screenshot FILE]\n"
        + "       ostravel-bricks " + NewWaveConfigCommand + " [folder]\n"
        + "       ostravel-bricks --install | --uninstall\n"
        + "       ostravel-bricks --show-reminder ID [--data-dir DIR]   (run by the reminder timers)\n"
        + "       ostravel-bricks --version | --help";

    private static readonly HashSet<string> Flags = ["--headless", "--demo", "--fullscreen", "--mute", "--uncapped", "--verbose", "--debug", "--sight"];
    private static readonly HashSet<string> Valued = ["--show-reminder", "--windowed", "--frames", "--screenshot", "--data-dir", "--seed", "--font", "--balls", "--ads", "--lang", "--screen", "--record", "--replay", "--speed", "--player"];

    // What a replay brings itself: played again, these would change the match it shows.
    // The language too: the screens are laid out by reading direction, so a recorded tap would land elsewhere.
    private static readonly string[] NotWithReplay = ["--seed", "--demo", "--balls", "--player", "--ads", "--screen", "--record", "--data-dir", "--lang"];

    public AppMode Mode { get; init; } = AppMode.Window;

    public DesktopHostOptions Desktop { get; init; } = new();

    /// <summary>The folder a new wave file goes into.</summary>
    public string? Folder { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>The reminder <c>--show-reminder</c> shows.</summary>
    public int ReminderId { get; init; }

    public int? Seed { get; init; }

    public string? FontPath { get; init; }

    /// <summary>The screens' language code, kept as the player's choice; null keeps the stored one.</summary>
    public string? Language { get; init; }

    /// <summary>A screen to open over the match for a picture (see the content's screen showcase); null for none.</summary>
    public string? Screen { get; init; }

    /// <summary>The game plays itself (see the content's demo pilot).</summary>
    public bool Demo { get; init; }

    /// <summary>The makers' debug menu is there (a dim dot in the top corner); players never see it.</summary>
    public bool Debug { get; init; }

    /// <summary>The console also prints the lines written every frame (the log file always has them).</summary>
    public bool Verbose { get; init; }

    /// <summary>The demo plays within a person's limits instead of as the built-in player; null for the built-in one.</summary>
    public Ostravel.Content.PlayerModel? DemoPlayer { get; init; }

    /// <summary>Seeds the demo person's misjudgements; null takes the game's seed.</summary>
    public int? DemoPlayerSeed { get; init; }

    /// <summary>Every frame, one line on the output of what the field shows, for a player outside the game.</summary>
    public bool Sight { get; init; }

    /// <summary>Launched balls the demo keeps in play.</summary>
    public int DemoBalls { get; init; } = DefaultDemoBalls;

    /// <summary>How often the simulated rewarded videos fill and play (1 always, 0 never); null keeps the service's own.</summary>
    public float? AdAvailability { get; init; }

    /// <summary>Where the run's replay is written when it ends; null for nowhere.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A replay to play instead of a match of one's own; null for none.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>How fast a replay starts playing in the window: 1, 2 or 4 times; null for 1.</summary>
    public int? ReplaySpeed { get; init; }

    /// <summary>The frame from which the demo player holds its ball drawn back; null leaves it to the screenshot.</summary>
    public int? DemoAimFrom { get; init; }

    /// <summary>
    /// Whether <c>--help</c> (or <c>-h</c>) stands anywhere on the line as an option, not as another option's value:
    /// help is given whatever else the line holds.
    /// </summary>
    public static bool AsksForHelp(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] is "--help" or "-h")
                return true;
            if (Valued.Contains(args[i]) && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                i++;
        }
        return false;
    }

    /// <summary>Reads a command line.</summary>
    /// <exception cref="FormatException">An unknown option, a missing value or a bad one; the message says which.</exception>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count > 0 && args[0] == NewWaveConfigCommand)
        {
            if (args.Count > 2)
                throw new FormatException($"{NewWaveConfigCommand} takes at most one folder.");
            return new AppOptions { Mode = AppMode.NewWaveConfig, Folder = args.Count == 2 ? args[1] : null };
        }
        if (args.Count > 0 && args[0] == "--version")
        {
            if (args.Count > 1)
                throw new FormatException("--version takes no other option.");
            return new AppOptions { Mode = AppMode.Version };
        }
        if (args.Count > 0 && args[0] is "--install" or "--uninstall")
        {
            if (args.Count > 1)
                throw new FormatException($"{args[0]} takes no other option.");
            return new AppOptions { Mode = args[0] == "--install" ? AppMode.Install : AppMode.Uninstall };
        }
        var options = new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (Flags.Contains(arg))
            {
                options = arg switch
                {
                    "--headless" => options with { Mode = AppMode.Headless },
                    "--demo" => options with { Demo = true },
                    "--verbose" => options with { Verbose = true },
                    "--debug" => options with { Debug = true },
                    "--sight" => options with { Sight = true },
                    _ => options,
                };
                continue;
            }
            if (!Valued.Contains(arg))
                throw new FormatException($"Unknown option '{arg}'.");
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new FormatException($"{arg} needs a value.");
            var value = args[++i];
            options = arg switch
            {
                "--show-reminder" => options with { Mode = AppMode.ShowReminder, ReminderId = Count(arg, value, allowZero: false) },
                "--data-dir" => options with { DataDirectory = value.Trim().Length > 0 ? value : throw new FormatException("--data-dir needs a folder, not an empty name.") },
                "--seed" => options with { Seed = Count(arg, value, allowZero: true) },
                "--font" => options with { FontPath = value },
                "--balls" => options with { DemoBalls = DemoBallCount(value) },
                "--ads" => options with { AdAvailability = Availability(value) },
                "--lang" => options with { Language = LanguageCode(value) },
                "--screen" => options with { Screen = ScreenName(value) },
                "--record" => options with { RecordPath = value.Length > 0 ? value : throw new FormatException("--record needs a file, not an empty name.") },
                "--replay" => options with { ReplayPath = value.Length > 0 ? value : throw new FormatException("--replay needs a file, not an empty name.") },
                "--speed" => options with { ReplaySpeed = ReplaySpeedOf(value) },
                "--player" => options with { DemoPlayer = PlayerOf(value) },
                _ => options,
            };
        }
        if (options.DemoPlayer != null && !options.Demo)
            throw new FormatException("--player chooses who plays the demo: it goes with --demo.");
        if (options.ReplayPath != null && NotWithReplay.FirstOrDefault(args.Contains) is { } clash)
            throw new FormatException($"--replay plays the match as it was recorded; {clash} cannot go with it.");
        options = options with { Desktop = DesktopHostOptions.FromArguments(args) with { Icon = GameIcon.Image } };
        if (options.Mode == AppMode.Headless && options.Desktop.ScreenshotPath != null)
            throw new FormatException("--screenshot needs the window: a headless run draws nothing.");
        return options;
    }

    /// <summary>Frames the headless run takes.</summary>
    public int HeadlessFrames => Desktop.Frames > 0 ? Desktop.Frames : DefaultHeadlessFrames;

    private static int ReplaySpeedOf(string text) =>
        text is "1" or "2" or "4" ? int.Parse(text, CultureInfo.InvariantCulture) : throw new FormatException($"--speed takes 1, 2 or 4, not '{text}'.");

    private static float Availability(string text) =>
        Ostravel.Engine.RewardedVideos.TryParseAvailability(text, out var rate)
            ? rate
            : throw new FormatException($"--ads takes always, never or a rate from 0 to 1, not '{text}'.");

    private static int Count(string option, string text, bool allowZero)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && (allowZero || count > 0))
            return count;
        throw new FormatException($"{option} takes a whole number, not '{text}'.");
    }

    private static int DemoBallCount(string text)
    {
        var most = Ostravel.Saving.SaveLimits.MostDemoBalls;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count <= most)
            return count;
        throw new FormatException($"--balls takes a number from 0 to {most}, the most the game plays, not '{text}'.");
    }

    private static Ostravel.Content.PlayerModel? PlayerOf(string text) =>
        text == "demo" ? null
            : Ostravel.Content.PlayerModel.Named(text) ?? throw new FormatException($"--player takes demo, person, novice, lagging-script or instant-script, not '{text}'.");

    private static string ScreenName(string text) =>
        Ostravel.Content.ScreenShowcase.Names.Contains(text)
            ? text
            : throw new FormatException($"--screen takes one of {string.Join(", ", Ostravel.Content.ScreenShowcase.Names)}, not '{text}'.");

    private static string LanguageCode(string text) =>
        Ostravel.Content.ScreenTexts.ForCode(text)?.Code
            ?? throw new FormatException($"--lang takes fa or en, not '{text}'.");
}
