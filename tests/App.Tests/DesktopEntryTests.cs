/*
 * Runs the game with --install and then --uninstall as child processes, with XDG_DATA_HOME
 * pointing at a temporary directory so that the user's own menu is untouched. The files are
 * compared with the paths that DesktopEntry gives for the same directory, and a second test checks
 * its argument quoting directly.
 */
namespace Ostravel.App.Tests;

/// <summary>Putting the game in the desktop's menu and taking it out, on a data home of the test's own.</summary>
public class DesktopEntryTests
{
    [Fact]
    public void Install_leaves_exactly_the_entry_and_a_256_pixel_icon_and_uninstall_leaves_nothing()
    {
        using var home = new Ostravel.Engine.TemporaryDirectory();
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home.Path };
        var (entry, icon) = DesktopEntry.PathsUnder(home.Path);

        using (var install = new AppProcess(["--install"], environment))
            Assert.True(install.WaitForExit("the install", TimeSpan.FromSeconds(60)) == 0, install.Output);

        // Compares the whole list, so an extra file fails as well as a missing one. The expected
        // order is the ordinal order of the full paths.
        Assert.Equal([entry, icon], Directory.EnumerateFiles(home.Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
        var text = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", text[0]);
        Assert.Contains("Type=Application", text);
        Assert.Contains("Icon=" + icon, text);
        Assert.Contains(text, l => l.StartsWith("Exec=", StringComparison.Ordinal) && l.Contains("ostravel-bricks", StringComparison.Ordinal));
        var png = File.ReadAllBytes(icon);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        // The header's width and height, big-endian.
        Assert.Equal((256, 256), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));

        using (var uninstall = new AppProcess(["--uninstall"], environment))
            Assert.True(uninstall.WaitForExit("the uninstall", TimeSpan.FromSeconds(60)) == 0, uninstall.Output);

        // Lists folders as well as files, so folders made by the install have to be gone too.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home.Path));
    }

    /// <summary>
    /// A plain path stays bare, while a space brings quotes around the whole. In the last case % is
    /// doubled, and the dollar sign, backquote, backslash and quote each get a backslash in front.
    /// </summary>
    [Theory]
    [InlineData("/opt/ostravel-bricks/ostravel-bricks", "/opt/ostravel-bricks/ostravel-bricks")]
    [InlineData("/home/a b/game", "\"/home/a b/game\"")]
    [InlineData("/tmp/100%/$HOME`x`\\\"", "\"/tmp/100%%/\\$HOME\\`x\\`\\\\\\\"\"")]
    public void An_argument_of_the_entry_is_quoted_as_the_desktop_reads_it(string argument, string written) =>
        Assert.Equal(written, DesktopEntry.QuoteArgument(argument));
}
