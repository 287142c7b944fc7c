/*
 * Runs the program in-process with a write target that is already taken or whose folder is
 * missing, then checks the exit code, the output and the disk. Plant puts an object of a given
 * kind at a path, and Describe turns what stands there into a string; comparing that string before
 * and after a run shows whether the object was touched. Both work on the path itself and not on
 * what a link points to. Pipes and device nodes are made through libc, so these tests need a Unix
 * system.
 */
using System.Runtime.InteropServices;
using Ostravel.Engine;

namespace Ostravel.App.Tests;

/// <summary>
/// The files a player names for the game to write (<c>--record FILE</c>, <c>new-wave-config FOLDER</c>): whatever else
/// stands at the path is theirs and stays as it was, and a folder that is not there is not made. Each refusal is
/// one line and exit code 2, before anything plays.
/// </summary>
public partial class WriteTargetTests
{
    /// <summary>
    /// Supplies the kinds that Plant understands, one test case each: four for an ordinary user,
    /// five for root, because making a device node takes root's rights.
    /// </summary>
    public static TheoryData<string> NotRegularFiles()
    {
        var kinds = new TheoryData<string> { "pipe", "link", "dangling link", "folder" };
        // A device node of the test's own (a twin of /dev/null), where the test may make one.
        if (geteuid() == 0)
            kinds.Add("device");
        return kinds;
    }

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void Record_over_what_is_not_a_regular_file_is_refused_in_one_line_and_left_as_it_was(string kind)
    {
        using var temp = new TemporaryDirectory();
        var theirs = temp.Write("theirs.txt", "a file of someone's");
        var target = Plant(temp.File("run.replay"), kind, theirs);
        var before = Describe(target);
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(["--headless", "--frames", "30", "--data-dir", temp.File("data"), "--record", target], output, error);

        // Code and standard output are compared together: a refusal must write nothing there, and
        // its one line goes to the error writer.
        Assert.Equal((Program.BadCommandLine, ""), (code, output.ToString()));
        var line = Assert.Single(Lines(error));
        Assert.Contains(target, line);
        // Had the recording replaced a link with a regular file, the description would change from
        // "link to ..." to "file of ...".
        Assert.Equal(before, Describe(target));
        // Describe names only where a link points, so a write that went through the link would
        // show up here and not in the comparison above.
        Assert.Equal("a file of someone's", File.ReadAllText(theirs));
        Assert.False(Directory.Exists(temp.File("data")), "nothing played, so no data directory was made");
    }

    [Fact]
    public void Record_to_the_systems_null_device_is_refused_without_a_run()
    {
        // Only the check that comes before a run: a run reaching its write would, as root, replace /dev/null itself.
        var problem = StartChecks.Problem(AppOptions.Parse(["--headless", "--record", "/dev/null"]), _ => null);

        Assert.NotNull(problem);
        Assert.Contains("/dev/null is a device", problem);
    }

    [Fact]
    public void Record_over_a_regular_file_replaces_it()
    {
        using var temp = new TemporaryDirectory();
        var target = temp.Write("run.replay", "an older recording");

        var code = Program.Run(["--headless", "--frames", "30", "--data-dir", temp.File("data"), "--record", target], new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        // The old text is no recording, so loading one with frames from the same path shows that
        // the file was replaced.
        Assert.True(Replay.Load(target).FrameCount > 0);
    }

    [Theory]
    [InlineData("--record")]
    [InlineData("new-wave-config")]
    public void A_folder_that_is_not_there_is_refused_in_one_line_and_not_made(string command)
    {
        using var temp = new TemporaryDirectory();
        var missing = temp.File("missing");
        // --record names a file and new-wave-config names the folder itself, so both commands are
        // given a parent folder that does not exist. Two levels are missing, "missing" and "dir"
        // inside it.
        string[] args = command == "--record"
            ? ["--headless", "--frames", "30", "--data-dir", temp.File("data"), "--record", Path.Combine(missing, "dir", "x.replay")]
            : ["new-wave-config", Path.Combine(missing, "dir")];
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Program.Run(args, output, error);

        Assert.Equal((Program.BadCommandLine, ""), (code, output.ToString()));
        Assert.Contains("does not exist", Assert.Single(Lines(error)));
        // Looks at the outermost missing folder, so creating even a part of the path fails the
        // test.
        Assert.False(Path.Exists(missing));
        Assert.False(Path.Exists(temp.File("data")));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("file")]
    public void A_new_wave_file_into_what_is_not_a_folder_is_refused_in_one_line(string kind)
    {
        using var temp = new TemporaryDirectory();
        // The empty link target is not used for a pipe. For the file, Describe includes the
        // contents, so an overwrite would be noticed as well as a replacement.
        var target = kind == "file" ? temp.Write("waves", "not a folder") : Plant(temp.File("waves"), "pipe", "");
        var before = Describe(target);
        var error = new StringWriter();

        var code = Program.Run(["new-wave-config", target], new StringWriter(), error);

        Assert.Equal(Program.BadCommandLine, code);
        Assert.Contains("not a folder", Assert.Single(Lines(error)));
        Assert.Equal(before, Describe(target));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("dangling link")]
    public void A_new_wave_file_passes_over_a_name_taken_by_something_else(string kind)
    {
        using var folder = new TemporaryDirectory();
        // The link points at "nowhere", which is never created, so the name is taken although
        // nothing stands behind it. The program has to move on to the name ending in 1 and leave
        // the link alone.
        var taken = Plant(folder.File("New Wave Config.json"), kind, folder.File("nowhere"));
        var before = Describe(taken);
        var output = new StringWriter();

        Assert.Equal(0, Program.Run(["new-wave-config", folder.Path], output, new StringWriter()));

        Assert.Equal("Wrote " + folder.File("New Wave Config 1.json"), output.ToString().Trim());
        Assert.Equal(before, Describe(taken));
    }

    /// <summary>
    /// Dropping empty entries removes the piece after the final newline, so "refused\n" gives one
    /// line and Assert.Single can require a one-line message.
    /// </summary>
    private static string[] Lines(StringWriter writer) => writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Puts something that is not a regular file at <paramref name="path"/>.</summary>
    internal static string Plant(string path, string kind, string linkTarget)
    {
        switch (kind)
        {
            case "pipe":
                // C# has no octal literals, so the mode is parsed from base 8: 600 lets only the
                // owner read and write.
                Assert.Equal(0, MakeFifo(path, Convert.ToInt32("600", 8)));
                break;
            case "link":
            case "dangling link":
                // Both kinds make the same symbolic link; whether it dangles depends on whether
                // the caller's linkTarget exists.
                File.CreateSymbolicLink(path, linkTarget);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "device":
                // Character device 1:3, as /dev/null is.
                Assert.Equal(0, MakeNode(path, Convert.ToInt32("20600", 8), (1UL << 8) | 3));
                break;
            default:
                throw new ArgumentException(kind);
        }
        return path;
    }

    /// <summary>What stands at the path itself, links not followed: its type, where it points, what it holds.</summary>
    internal static string Describe(string path)
    {
        // The order of the checks matters. Links come first because the later checks would follow
        // them, and irregular files are named before any read, since opening a pipe that has no
        // writer would block. A regular file holding "not a folder" gives "file of not a folder".
        var info = new FileInfo(path);
        return info.LinkTarget != null ? "link to " + info.LinkTarget
            : Directory.Exists(path) ? "folder"
            : FileKind.NotRegular(path) ?? "file of " + File.ReadAllText(path);
    }

    /// <summary>
    /// Returns 0 on success, which is what Plant asserts.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, int mode);

    [LibraryImport("libc", EntryPoint = "mknod", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeNode(string path, int mode, ulong device);

    /// <summary>
    /// No entry point is given, so the method's own name is the libc symbol and must keep its
    /// spelling.
    /// </summary>
    [LibraryImport("libc")]
    private static partial uint geteuid();
}
