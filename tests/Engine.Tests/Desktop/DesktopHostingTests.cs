/*
 * Checks the desktop host's decisions around the window: the options read from the command line,
 * the window's size, the timing of frames, the pause and focus hooks, and whether a display exists
 * to open on. The option, sizing and display tests feed literal rows to static methods. The pacer
 * and the state tracker remember earlier calls, so their tests are single scripted sequences in
 * which the order of the steps matters. The hook test runs a headless host with a journalling
 * component, and only the last test creates a real DesktopHost, on machines without a display.
 */
using Ostravel.Engine.Raylib;

namespace Ostravel.Engine.Tests.Desktop;

public class DesktopHostingTests
{
    /// <summary>
    /// The two rows holding both window options differ in order: a later --windowed turns full
    /// screen off again, while a later --fullscreen keeps the size already read. The size separator
    /// may be a capital X, and unknown words such as --window are passed over without an error.
    /// </summary>
    public static TheoryData<string, (int, int)?, bool, int, string?> CommandLines => new()
    {
        // arguments, window size, full screen, frames, screenshot
        { "", null, false, 0, null },
        { "--window --seed 4", null, false, 0, null },
        { "--windowed 540x960", (540, 960), false, 0, null },
        { "--fullscreen --windowed 360X640", (360, 640), false, 0, null },
        { "--windowed 400x700 --fullscreen", (400, 700), true, 0, null },
        { "--screenshot shot.png", null, false, DesktopHostOptions.DefaultScreenshotFrames, "shot.png" },
        { "--frames 30 --screenshot out/a.png", null, false, 30, "out/a.png" },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void Window_options_are_read_from_the_command_line_and_the_rest_left_alone(string line, (int, int)? size, bool fullscreen, int frames, string? screenshot)
    {
        // Splitting an empty line would otherwise give one empty argument; removing empty entries
        // makes the first row a truly empty argument list.
        var options = DesktopHostOptions.FromArguments(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        Assert.Equal(size, options.WindowSize);
        Assert.Equal(fullscreen, options.Fullscreen);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(screenshot, options.ScreenshotPath);
        Assert.Equal("Ostravel Bricks", options.Title);
    }

    /// <summary>
    /// An option followed by another option has no value: in "--frames --fullscreen" the second
    /// word is not swallowed as a number. Zero is refused for frames and for a window side alike.
    /// </summary>
    [Theory]
    [InlineData("--windowed")]
    [InlineData("--windowed 540")]
    [InlineData("--windowed 0x960")]
    [InlineData("--windowed -5x9")]
    [InlineData("--windowed wide")]
    [InlineData("--frames 0")]
    [InlineData("--frames --fullscreen")]
    [InlineData("--screenshot")]
    public void A_window_option_with_a_bad_value_says_what_it_wanted(string line)
    {
        var error = Assert.Throws<FormatException>(() => DesktopHostOptions.FromArguments(line.Split(' ')));
        // The message has to begin with the option at fault, which is the first word of each row.
        Assert.StartsWith(line.Split(' ')[0], error.Message);
    }

    /// <summary>
    /// A 1080-high monitor gives 85 % of its height, 918, and 9/16 of that as width, 516. On 500 by
    /// 2000 the width is the limit: 95 % is 475, and 16/9 of it is 844. On 800 by 600 the minimum
    /// wins even though 640 is taller than the monitor, and a monitor of no size gives 540 by 960.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(1280, 1024, 490, 870)]
    [InlineData(1080, 1920, 918, 1632)]
    [InlineData(800, 600, 360, 640)]
    [InlineData(500, 2000, 475, 844)]
    [InlineData(0, 0, 540, 960)]
    public void The_window_opens_portrait_on_most_of_the_monitor_and_never_smaller_than_360_by_640(int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowSizing.DefaultSize(monitorWidth, monitorHeight));
    }

    /// <summary>
    /// Each side is cut on its own without keeping the shape, so 4000 by 900 becomes 1920 by 900. A
    /// monitor of 0 by 0 sets no limit.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(16384, 16384, 1280, 2000, 1280, 2000)]
    [InlineData(4000, 900, 1920, 1080, 1920, 900)]
    [InlineData(16384, 16384, 0, 0, 16384, 16384)]
    public void A_window_asked_for_opens_at_most_as_large_as_the_monitor(int width, int height, int monitorWidth, int monitorHeight, int openWidth, int openHeight)
    {
        Assert.Equal((openWidth, openHeight), WindowSizing.Bound(width, height, monitorWidth, monitorHeight));
    }

    [Fact]
    public void Frames_keep_a_steady_beat_without_adding_up_overshoots_and_start_again_after_a_stall()
    {
        var pacer = new FramePacer();
        var period = 1.0 / 50;
        var first = pacer.NextDue(10.0, 50);
        Assert.Equal(10.0, first, 9);

        // Each frame finishes a little late or early: the beat stays where it was.
        var dues = new[] { 10.0 + 0.001, 10.02 + 0.0004, 10.04 - 0.003 }.Select(now => pacer.NextDue(now, 50)).ToList();
        Assert.Equal([10.0 + period, 10.0 + 2 * period, 10.0 + 3 * period], dues.Select(d => Math.Round(d, 9)));

        // A frame late by under one period is made up; a longer stall restarts the beat.
        Assert.Equal(10.0 + 4 * period, pacer.NextDue(10.09, 50), 9);
        // The beat's next due time was 10.10, which is 1.9 seconds past and far more than one
        // period of 0.02, so the pacer answers with the present time.
        Assert.Equal(12.0, pacer.NextDue(12.0, 50), 9);
        Assert.Equal(12.0 + period, pacer.NextDue(12.001, 50), 9);

        // Uncapped never waits, and a rate coming back starts afresh.
        Assert.Equal(13.0, pacer.NextDue(13.0, 0), 9);
        Assert.Equal(13.5, pacer.NextDue(13.5, 60), 9);
    }

    /// <summary>Journals the application hooks it receives.</summary>
    private sealed class HookJournal : Component
    {
        public List<string> Seen { get; } = new();

        protected override void OnApplicationPause(bool paused) => Seen.Add($"pause {paused}");

        protected override void OnApplicationFocus(bool focused) => Seen.Add($"focus {focused}");

        protected override void OnApplicationQuit() => Seen.Add("quit");
    }

    [Fact]
    public void Minimising_or_losing_focus_pauses_once_and_coming_back_resumes_once()
    {
        using var host = new HeadlessHost();
        var journal = host.ActiveScene.CreateObject("journal").AddComponent<HookJournal>();
        // The window counts as in front only when it is focused and not minimised, so the focused
        // but minimised fifth entry changes nothing. Leaving sends focus before pause, and coming
        // back sends them the other way round.
        var tracker = new ApplicationStateTracker();
        (bool focused, bool minimised)[] window =
        [
            (true, false), (false, false), (false, false), (false, true), (true, true), (true, false), (true, false), (true, true), (true, false),
        ];

        foreach (var (focused, minimised) in window)
            ApplicationStateTracker.Send(host.Runtime, tracker.Update(focused, minimised));

        Assert.Equal(
            ["focus False", "pause True", "pause False", "focus True", "focus False", "pause True", "pause False", "focus True"],
            journal.Seen);
        Assert.False(tracker.InBackground);
    }

    public static TheoryData<bool, string?, string?, bool> Environments => new()
    {
        // Linux, DISPLAY, WAYLAND_DISPLAY, a window can open
        { true, ":99", null, true },
        { true, null, "wayland-0", false },
        { true, ":0", "wayland-0", true },
        { true, null, null, false },
        { true, "  ", "", false },
        { false, null, null, true },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void A_window_needs_a_named_display_on_linux(bool linux, string? display, string? wayland, bool available)
    {
        // The indexer throws for a key it does not hold, so asking for any variable but these two
        // fails the test.
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(available, DesktopHost.IsDisplayAvailable(linux, name => environment[name]));
    }

    [NoDisplayFact]
    public void Without_a_display_the_window_refuses_to_open_with_a_clear_message()
    {
        using var data = new TemporaryDirectory(create: false);
        using var host = new DesktopHost(new Runtime(dataDirectory: data.Path));
        var error = Assert.Throws<InvalidOperationException>(host.Open);
        Assert.Contains("DISPLAY", error.Message);
        Assert.False(host.IsOpen);
        // A refused Open leaves the host unopened, and running a frame then throws instead of
        // drawing nothing.
        Assert.Throws<InvalidOperationException>(() => host.RunFrame());
    }
}
