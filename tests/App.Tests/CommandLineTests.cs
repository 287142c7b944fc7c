/*
 * Drives the program through its command line and checks the exit codes, which of the two outputs
 * gets the text, and what is left on the disk. Many tests call Program.Run in the test's own
 * process with string writers for the outputs, while the test of refused data directories starts a
 * separate process with its own environment. Where the parsed values alone matter,
 * AppOptions.Parse is called without running anything. Runs that play get a temporary data
 * directory, so scores and preferences do not pass from one to another.
 */
using Ostravel.Content;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;

namespace Ostravel.App.Tests;

public class CommandLineTests
{
    /// <summary>Answers nothing for any pattern, as on a machine without fontconfig or fonts.</summary>
    private sealed class NoFonts : IFontMatcher
    {
        /// <summary>
        /// Fails for whatever pattern is asked. The failure text matters: the test of a missing
        /// font looks for it in what the program tells the player.
        /// </summary>
        public bool TryMatch(string pattern, out FontMatch match, out string failure)
        {
            match = default!;
            failure = "fc-match is not installed";
            return false;
        }
    }

    /// <summary>
    /// Each row is one way to be wrong: an unknown name, a missing or unreadable value, a number
    /// out of range (3001 balls, a window 16385 wide), a blank path, or options that do not go
    /// together, such as --headless with --screenshot. New options with a restricted value belong
    /// here too.
    /// </summary>
    [Theory]
    [InlineData("--window")]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "zero")]
    [InlineData("--windowed", "wide")]
    [InlineData("--balls", "-3")]
    [InlineData("--balls", "3001")]
    [InlineData("--windowed", "16385x960")]
    [InlineData("--windowed", "32767x32767")]
    [InlineData("--windowed", "2147483647x2147483647")]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", " ")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--ads", "1.5")]
    [InlineData("--lang", "de")]
    [InlineData("--lang")]
    [InlineData("--screen", "shop")]
    [InlineData("--demo", "--player", "expert")]
    [InlineData("--player", "person")]
    [InlineData("--headless", "extra")]
    [InlineData("new-wave-config", "a", "b")]
    [InlineData("--record", "")]
    [InlineData("--headless", "--record", "")]
    [InlineData("--replay", "")]
    [InlineData("--headless", "--replay", "")]
    public void A_bad_command_line_prints_the_usage_and_exits_with_2(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(args, output, error, new NoFonts());

        Assert.Equal(Program.BadCommandLine, code);
        // The usage goes to the error output here and to the standard output when it is asked for,
        // so a script reading the standard output gets nothing from a failed call.
        Assert.Contains("usage: ostravel-bricks", error.ToString());
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void Without_a_font_that_shows_Persian_the_window_is_not_opened_and_the_app_exits_with_3()
    {
        using var data = new TemporaryDirectory();
        var error = new StringWriter();
        // The game's own font gone from its folder, and nothing on the system.
        var noBundle = BundledFonts.InFolder(Path.Combine(data.Path, "no fonts here"));

        // Both sources of a font have to be taken away: NoFonts answers for the system and
        // noBundle for the game's own folder. With either left in place the start could go on to
        // open a window.
        var code = Program.Run(["--frames", "5", "--data-dir", data.Path], new StringWriter(), error, new NoFonts(), noBundle);

        Assert.Equal(Program.NoFont, code);
        Assert.StartsWith("No font with Persian letters was found.", error.ToString());
        Assert.Contains("fc-match is not installed", error.ToString());
        // The message has to name the full path it looked at, so the expected text is built from
        // the same BundledFonts value that was passed in.
        Assert.Contains($"Vazirmatn {FontLocator.BundledFoundBy} at '{Path.GetFullPath(noBundle.RegularPath)}' no such file", error.ToString());
    }

    /// <summary>
    /// Help wins over whatever else is on the line, even something that would be refused by itself:
    /// --bogus gives exit code 2, but --bogus --help gives 0 and an empty error output.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--headless", "--frames", "30", "--help")]
    [InlineData("--seed", "4", "-h")]
    [InlineData("--bogus", "--help")]
    [InlineData("new-wave-config", "--help")]
    [InlineData("--install", "-h")]
    public void Help_anywhere_on_the_line_prints_the_usage_and_exits_cleanly(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, Program.Run(args, output, error, new NoFonts()));
        Assert.StartsWith("usage: ostravel-bricks", output.ToString());
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void Version_prints_the_version_and_the_commit_it_was_built_from_and_exits_cleanly()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        Assert.Equal(0, Program.Run(["--version"], output, error, new NoFonts()));

        Assert.Equal("", error.ToString());
        // The whole output has to be this one line: three numbers, then twelve lowercase hex
        // digits or the word unknown. The optional \r allows for the line ending of either kind of
        // system.
        Assert.Matches(@"^ostravel-bricks \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)\)\r?\n$", output.ToString());
        // Built from a git checkout, the commit is known.
        if (FromGitCheckout())
            Assert.DoesNotContain("unknown", output.ToString());
        // Asking for the version does not combine with other options. This call writes its
        // complaint to the same error writer, so it has to stay after the check that the writer is
        // empty.
        Assert.Equal(Program.BadCommandLine, Program.Run(["--version", "--headless"], new StringWriter(), error, new NoFonts()));
    }

    /// <summary>
    /// Climbs from the test's output folder towards the root until some folder holds .git, which
    /// may be a folder or, in a linked worktree, a file. A checkout alone is not enough: the answer
    /// is true if a git program is on PATH as well, as the commit is otherwise allowed to be
    /// unknown.
    /// </summary>
    private static bool FromGitCheckout()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (Path.Exists(Path.Combine(folder.FullName, ".git")))
                return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => p.Length > 0 && File.Exists(Path.Combine(p, "git")));
        }
        return false;
    }

    [Fact]
    public void Options_reach_the_window_and_the_app()
    {
        // One line with many options at once, so that an option swallowing its neighbour's value
        // would show up in the checks below.
        var options = AppOptions.Parse(["--windowed", "360x640", "--frames", "30", "--screenshot", "x.png", "--mute",
            "--data-dir", "d", "--seed", "4", "--demo", "--balls", "200"]);

        Assert.Equal(AppMode.Window, options.Mode);
        Assert.Equal((360, 640), options.Desktop.WindowSize);
        Assert.Equal(30, options.Desktop.Frames);
        Assert.Equal("x.png", options.Desktop.ScreenshotPath);
        Assert.False(options.Desktop.Audio);
        Assert.Equal(("d", 4, true, 200), (options.DataDirectory, options.Seed, options.Demo, options.DemoBalls));
        Assert.Equal(AppMode.Headless, AppOptions.Parse(["--headless"]).Mode);
        // Three different answers: "never" becomes 0, a number is kept as it is, and no option
        // gives null, so that not asking stays distinct from asking for no ads.
        Assert.Equal(0f, AppOptions.Parse(["--ads", "never"]).AdAvailability);
        Assert.Equal(0.25f, AppOptions.Parse(["--ads", "0.25"]).AdAvailability);
        Assert.Null(AppOptions.Parse([]).AdAvailability);
        Assert.Equal((false, true), (AppOptions.Parse([]).Verbose, AppOptions.Parse(["--verbose"]).Verbose));
        Assert.Equal((false, true), (AppOptions.Parse([]).Debug, AppOptions.Parse(["--debug"]).Debug));
        Assert.Equal(AppOptions.DefaultHeadlessFrames, AppOptions.Parse(["--headless"]).HeadlessFrames);
        Assert.Equal((AppMode.NewWaveConfig, "out"), (AppOptions.Parse(["new-wave-config", "out"]).Mode, AppOptions.Parse(["new-wave-config", "out"]).Folder));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_headless_run_plays_the_match_and_ends_with_one_summary_line(bool demo)
    {
        using var data = new TemporaryDirectory();
        var output = new StringWriter();
        string[] args = demo
            ? ["--headless", "--frames", "300", "--data-dir", data.Path, "--demo", "--balls", "4"]
            : ["--headless", "--frames", "300", "--data-dir", data.Path];

        var code = Program.Run(args, output, new StringWriter());

        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Trimmed because the output is split at \n, which may leave a \r at the end. Single also
        // fails if the run prints anything besides its summary.
        var line = Assert.Single(lines).Trim();
        Assert.StartsWith("After 300 frames: score ", line);
        Assert.Contains("still playing; best score ", line);
        // The pilot keeps its four balls in play besides the player's (and any a pickup released); alone, the first
        // ball rests on the platform.
        var balls = int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"(\d+) balls in play").Groups[1].Value);
        // Four balls of the pilot and one of the player make 5, and the upper bound leaves room
        // for three more.
        if (demo)
            Assert.InRange(balls, 5, 8);
        else
            Assert.Equal(1, balls);
    }

    [Fact]
    public void The_language_asked_for_is_kept_as_the_players_choice()
    {
        using var data = new TemporaryDirectory();

        Assert.Equal(0, Program.Run(["--headless", "--frames", "5", "--data-dir", data.Path, "--lang", "en"], new StringWriter(), new StringWriter()));

        // A second runtime on the same directory reads the preference back, which shows that the
        // choice reached the disk and not just the memory of the run.
        var runtime = new Runtime(new Screen(540, 960), dataDirectory: data.Path);
        Assert.Equal("en", runtime.Preferences.GetString(Ostravel.Content.ScreenLanguage.PreferenceKey));
    }

    [Fact]
    public void The_demo_plays_on_through_game_overs_and_restarts_and_replays_the_same_from_the_same_seed()
    {
        // Twenty minutes of play with no balls of its own: the demo loses a match, takes the revive, restarts.
        string Run()
        {
            // A fresh directory for each run: a best score kept from the first would change the
            // second's summary and break the comparison.
            using var data = new TemporaryDirectory();
            var output = new StringWriter();
            Assert.Equal(0, Program.Run(["--headless", "--demo", "--balls", "0", "--frames", "72000", "--seed", "7", "--data-dir", data.Path], output, new StringWriter()));
            // The log has to be read inside this function, as the directory goes away when it
            // returns.
            var log = File.ReadAllText(Path.Combine(data.Path, "ostravel-bricks.log"));
            Assert.Contains("Rewarded video closed after the reward", log);
            return output.ToString().Trim();
        }

        var first = Run();
        // The pattern asks for a best score above zero and a match number other than 1, so a demo
        // that stood still or stayed in its first match fails.
        Assert.Matches(@"^After 72000 frames: score \d+, \d+ balls in play, \d+ in reserve, (still playing|game over); best score [1-9]\d*, match [2-9]\d*$", first);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void A_headless_run_over_a_data_directory_it_cannot_write_plays_on_and_says_so_once_on_the_error_output()
    {
        using var temp = new TemporaryDirectory();
        // A file takes the place of the directory, so nothing can be created beneath it, whatever
        // rights the user running the tests has.
        var data = temp.Write("data", "a file where the data directory should be");
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(["--headless", "--demo", "--frames", "600", "--data-dir", data], output, error);

        Assert.Equal(0, code);
        Assert.StartsWith("After 600 frames: score ", output.ToString().Trim());
        // Single is the point here: 600 frames of play may try to save again and again, yet the
        // player is told once.
        var complaint = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot save", complaint);
    }

    [Fact]
    public void A_new_wave_file_is_written_into_the_folder_given()
    {
        using var folder = new TemporaryDirectory();
        var output = new StringWriter();

        Assert.Equal(0, Program.Run(["new-wave-config", folder.Path], output, new StringWriter()));

        Assert.True(File.Exists(Path.Combine(folder.Path, "New Wave Config.json")));
    }

    /// <summary>
    /// Each row gives the option or environment variable that carries the folder, the line break to
    /// put into its name, and the mode to start in. Both kinds of break and both modes appear,
    /// without every combination.
    /// </summary>
    public static TheoryData<string, string, string> BrokenDataDirectories => new()
    {
        { "--data-dir", "\n", "window" },
        { "--data-dir", "\r", "headless" },
        { GameFiles.Storage.OverrideVariable, "\n", "headless" },
        { GameFiles.Storage.OverrideVariable, "\r", "window" },
        { "XDG_DATA_HOME", "\n", "window" },
        { "XDG_CONFIG_HOME", "\r", "window" },
    };

    /// <summary>
    /// A line break in a folder name would end a line of every file that names the folder (the reminders' units):
    /// such a data directory is refused before anything is made.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenDataDirectories))]
    public void A_data_directory_holding_a_line_break_is_refused_at_start_in_one_line(string from, string lineBreak, string mode)
    {
        using var temp = new TemporaryDirectory();
        var broken = temp.File("data" + lineBreak + "ExecStart=/bin/false");
        string[] args = mode == "headless" ? ["--headless", "--frames", "30"] : ["--frames", "5"];
        // The folders the game might write to are pointed into the temporary directory, so that
        // anything made despite the refusal shows up in the last check. The display is empty to
        // keep a window from opening.
        var environment = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = temp.File("share"),
            ["XDG_CONFIG_HOME"] = temp.File("config"),
            ["DISPLAY"] = "",
        };
        // For a variable the broken path replaces the harmless value set above. With
        // XDG_DATA_HOME, for example, the share folder gives way to the path with the break.
        if (from == "--data-dir")
            args = [.. args, "--data-dir", broken];
        else
            environment[from] = broken;

        using var run = new AppProcess(args, environment);
        var code = run.WaitForExit("the start", TimeSpan.FromSeconds(60));

        Assert.True(code == Program.BadCommandLine, run.Output);
        // The folder's own line break must not reach the message either: printed as it is, it
        // would split the complaint into two lines.
        var line = Assert.Single(run.Lines);
        Assert.Contains("line break", line);
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Path));
    }
}
