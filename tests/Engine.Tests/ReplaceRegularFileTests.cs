/*
 * Checks AtomicFile.ReplaceRegularFile against what can already be at the target path: a pipe, a
 * link, a folder, a regular file, nothing, or a missing parent folder. Each test works in its own
 * temporary directory and compares the directory's entries afterwards, so a stray file fails it as
 * well as wrong contents. Named pipes are made through the C library's mkfifo.
 */
using System.Runtime.InteropServices;

namespace Ostravel.Engine.Tests;

/// <summary>
/// The write for a file a person names: whole or not at all like every write, but never over something that is
/// not a regular file (that stays as it was, a link neither followed nor replaced), and never into a folder made
/// for it.
/// </summary>
public partial class ReplaceRegularFileTests
{
    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("link", "a symbolic link")]
    [InlineData("dangling link", "a symbolic link")]
    [InlineData("folder", "a directory")]
    public void What_is_not_a_regular_file_is_refused_and_stays_as_it_was(string kind, string what)
    {
        using var temp = new TemporaryDirectory();
        var theirs = temp.Write("theirs.txt", "theirs");
        var target = temp.File("target");
        switch (kind)
        {
            case "pipe":
                // C# has no octal literals, so the mode, read and write for the owner, is parsed
                // from text in base 8.
                Assert.Equal(0, MakeFifo(target, Convert.ToInt32("600", 8)));
                break;
            case "folder":
                Directory.CreateDirectory(target);
                break;
            default:
                File.CreateSymbolicLink(target, kind == "link" ? theirs : temp.File("nowhere"));
                break;
        }

        var refusal = Assert.Throws<NotAFileException>(() => AtomicFile.ReplaceRegularFile(target, "ours"u8));

        Assert.Equal(what, refusal.What);
        // FileKind must describe the path in the same words as the refusal, and must look at the
        // link itself rather than at its target.
        Assert.Equal(what, FileKind.NotRegularItself(target));
        Assert.Equal("theirs", File.ReadAllText(theirs));
        // LinkTarget is null for the pipe and the folder. For the links it shows that the link is
        // still there and still points to the same place.
        Assert.Equal(kind == "dangling link" ? temp.File("nowhere") : kind == "link" ? theirs : null, new FileInfo(target).LinkTarget);
        // The exact list rules out a leftover temporary file, and also a file created at the far
        // end of the dangling link.
        Assert.Equal(["target", "theirs.txt"], Directory.EnumerateFileSystemEntries(temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_folder_that_is_not_there_is_not_made()
    {
        using var temp = new TemporaryDirectory();

        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.ReplaceRegularFile(temp.File("missing/x.replay"), "ours"u8));

        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nothing_or_a_regular_file_at_the_path_becomes_the_new_file(bool existing)
    {
        using var temp = new TemporaryDirectory();
        var target = existing ? temp.Write("x.replay", "older") : temp.File("x.replay");

        AtomicFile.ReplaceRegularFile(target, "ours"u8);

        Assert.Equal("ours", File.ReadAllText(target));
        // A single entry means that whatever was written on the way to the replacement is gone.
        Assert.Equal(["x.replay"], Directory.EnumerateFileSystemEntries(temp.Path).Select(Path.GetFileName));
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MakeFifo(string path, int mode);
}
