/*
 * Plants a named pipe or a link to /dev/zero where a save, the preferences, a wave file or a font
 * is expected, then runs the game's own reading code over it. Saves, preferences and fonts must
 * give way to a default, while a wave file must stop the load with an error. The reading goes
 * through Within, which turns a hang into a failed test.
 */
using Ostravel.Content;
using System.Runtime.InteropServices;
using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Ostravel.GameManagement;

namespace Ostravel.App.Tests;

/// <summary>
/// Things that are not files where the game reads its files: a named pipe (which waits forever for a writer) and
/// /dev/zero (which never ends and says it is empty). Each is one line and the default, never a hang.
/// </summary>
public partial class HostileFileTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static TheoryData<string, string> SavesAndPreferences => new()
    {
        { "save0001.sav", "pipe" },
        { "save0001.sav", "zero" },
        { "config/preferences.json", "pipe" },
        { "config/preferences.json", "zero" },
    };

    [Theory]
    [MemberData(nameof(SavesAndPreferences))]
    public void A_headless_start_over_a_pipe_or_a_device_as_its_file_plays_with_defaults_after_one_line(string name, string kind)
    {
        using var data = new TemporaryDirectory();
        var hostile = Plant(data.File(name), kind);
        var output = new StringWriter();

        var code = Within("the headless start", () => Program.Run(["--headless", "--frames", "30", "--data-dir", data.Path], output, new StringWriter()));

        Assert.Equal(0, code);
        Assert.StartsWith("After 30 frames", output.ToString());
        var log = File.ReadAllLines(data.File(GameFiles.LogFileName));
        // A "Saving to" line can name the same path without reporting a bad read, so such lines
        // are left out before exactly one line is demanded.
        var line = Assert.Single(log, l => l.Contains(hostile, StringComparison.Ordinal) && !l.StartsWith("Saving to", StringComparison.Ordinal));
        Assert.Contains(kind == "pipe" ? "a named pipe, not a regular file" : "a device, not a regular file", line);
    }

    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("zero", "a device")]
    public void A_pipe_or_a_device_as_a_wave_file_stops_the_start_with_one_line_naming_it(string kind, string what)
    {
        using var folder = new TemporaryDirectory();
        Plant(folder.File("Wave 1.json"), kind);

        // The exception is caught inside the timed work; let out of it, it would arrive wrapped in
        // an AggregateException.
        var error = Within("reading the waves", () => Assert.Throws<InvalidDataException>(() => WaveConfigFile.LoadFolder(folder.Path, new ResourceStore())));

        Assert.StartsWith("Wave 1.json: cannot be read", error.Message);
        Assert.Contains(what + ", not a regular file", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("zero", "a device")]
    public void A_pipe_or_a_device_as_the_font_is_passed_over_saying_why(string kind, string what)
    {
        using var folder = new TemporaryDirectory();
        var hostile = Plant(folder.File("font.ttf"), kind);

        var located = Within("finding a font", () => new FontLocator().Locate(hostile));

        // The planted path is the candidate passed in, and its refusal is expected as the first
        // entry of PassedOver.
        Assert.NotEqual(hostile, located.Path);
        Assert.Contains($"{what}, not a regular file", located.PassedOver[0]);
    }

    /// <summary>Makes a named pipe, or a link to /dev/zero, at the path (and the folders above it).</summary>
    private static string Plant(string path, string kind)
    {
        // For config/preferences.json the config folder has to exist first, as neither mkfifo nor
        // the link creates it.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // 0x1B6 is octal 666, read and write for everybody, less what the process's umask takes
        // away.
        if (kind == "pipe")
            Assert.Equal(0, MakeFifo(path, 0x1B6));
        else
            File.CreateSymbolicLink(path, "/dev/zero");
        return path;
    }

    /// <summary>
    /// The work runs on a pool thread because a read blocked on a pipe cannot be interrupted from
    /// here. After a timeout that thread is left as it is; being a background thread, it does not
    /// keep the process alive.
    /// </summary>
    private static T Within<T>(string step, Func<T> work)
    {
        var task = Task.Run(work);
        if (!task.Wait(Patience))
            throw new TimeoutException($"Step \"{step}\" did not finish within {Patience.TotalSeconds:0} s: it hangs.");
        return task.Result;
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure, which Plant asserts.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, int mode);
}
