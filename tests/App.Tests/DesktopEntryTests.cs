using System.Diagnostics;
using Ostravel.Engine;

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

        Assert.Empty(Directory.EnumerateFileSystemEntries(home.Path));
    }

    [Theory]
    [InlineData("/opt/ostravel-bricks/ostravel-bricks", "/opt/ostravel-bricks/ostravel-bricks")]
    [InlineData("/home/a b/game", "\"/home/a b/game\"")]
    [InlineData("/tmp/100%/$HOME`x`\\\"", "\"/tmp/100%%/\\$HOME\\`x\\`\\\\\\\"\"")]
    public void An_argument_of_the_entry_is_quoted_as_the_desktop_reads_it(string argument, string written) =>
        Assert.Equal(written, DesktopEntry.QuoteArgument(argument));

    [Fact]
    public void Uninstall_beside_a_foreign_entry_and_icon_leaves_both_and_their_folders()
    {
        using var home = new TemporaryDirectory();
        var (entry, icon) = DesktopEntry.PathsUnder(home.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        const string Theirs = "[Desktop Entry]\nType=Application\nName=Bricks, my own build\nExec=/home/me/bricks\n";
        File.WriteAllText(entry, Theirs);
        File.WriteAllBytes(icon, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);

        using (var uninstall = new AppProcess(["--uninstall"], new Dictionary<string, string> { ["XDG_DATA_HOME"] = home.Path }))
            Assert.True(uninstall.WaitForExit("the uninstall", TimeSpan.FromSeconds(60)) == 0, uninstall.Output);

        Assert.Equal(Theirs, File.ReadAllText(entry));
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3], File.ReadAllBytes(icon));
    }

    [Fact]
    public void Uninstall_takes_away_an_entry_an_earlier_build_wrote_and_the_folders_stay()
    {
        using var home = new TemporaryDirectory();
        var (entry, icon) = DesktopEntry.PathsUnder(home.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
        // Word for word what the builds before the entry carried its marker wrote.
        File.WriteAllText(entry, "[Desktop Entry]\nType=Application\nVersion=1.5\nName=Ostravel Bricks\n"
            + "Comment=Break the numbered blocks before they reach the red line\nExec=/opt/ostravel-bricks/ostravel-bricks\n"
            + $"Icon={icon}\nTerminal=false\nCategories=Game;ArcadeGame;\nStartupWMClass=Ostravel Bricks\n");
        File.WriteAllBytes(icon, GameIcon.Png()!);

        var removed = DesktopEntry.Uninstall(home.Path, out var leftAlone);

        Assert.Empty(leftAlone);
        Assert.Equal([icon, entry], removed);
        Assert.True(Directory.Exists(Path.GetDirectoryName(entry)) && Directory.Exists(Path.GetDirectoryName(icon)));
    }

    [Fact]
    public void Uninstall_takes_away_only_the_folders_install_made()
    {
        using var home = new TemporaryDirectory();
        var applications = Directory.CreateDirectory(Path.Combine(home.Path, "applications")).FullName;
        var hicolor = Directory.CreateDirectory(Path.Combine(home.Path, "icons", "hicolor")).FullName;

        DesktopEntry.Install(home.Path, ["/opt/ostravel-bricks/ostravel-bricks"]);
        DesktopEntry.Uninstall(home.Path, out var leftAlone);

        Assert.Empty(leftAlone);
        Assert.Equal([applications, Path.Combine(home.Path, "icons"), hicolor],
            Directory.EnumerateFileSystemEntries(home.Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Install_over_a_foreign_entry_leaves_it_and_says_so_in_one_line()
    {
        using var home = new TemporaryDirectory();
        var (entry, icon) = DesktopEntry.PathsUnder(home.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(entry)!);
        const string Theirs = "[Desktop Entry]\nType=Application\nName=Bricks, my own build\nExec=/home/me/bricks\n";
        File.WriteAllText(entry, Theirs);

        using (var install = new AppProcess(["--install"], new Dictionary<string, string> { ["XDG_DATA_HOME"] = home.Path }))
        {
            Assert.True(install.WaitForExit("the install", TimeSpan.FromSeconds(60)) == Program.Failed, install.Output);
            Assert.Contains("not the game's own", Assert.Single(install.Lines));
        }

        Assert.Equal(Theirs, File.ReadAllText(entry));
        Assert.False(Path.Exists(Path.Combine(home.Path, "icons")));
    }

    /// <summary>Characters a folder may hold that the entry's quoting and escapes must carry through.</summary>
    public static TheoryData<string> HostileCharacters => new() { "\r", "\"", "'", "\\", "$", "%", "`", ";", " ", "ش é", "\t", "\\s", "%f", "=", "#" };

    [DesktopFileValidateTheory]
    [MemberData(nameof(HostileCharacters))]
    public void An_entry_for_a_program_and_a_data_home_holding_odd_characters_is_valid_and_reads_back_as_written(string odd)
    {
        using var temp = new TemporaryDirectory();
        var home = temp.File($"home{odd}share");
        var program = temp.File($"opt{odd}x") + "/ostravel-bricks";
        var command = new[] { program, $"{odd}lead", "trail" + odd };

        var (entry, icon) = DesktopEntry.Install(home, command);

        using (var validate = Process.Start(new ProcessStartInfo(DesktopFileValidateTheoryAttribute.Tool!, [entry]) { RedirectStandardOutput = true, RedirectStandardError = true })!)
        {
            var said = validate.StandardOutput.ReadToEnd() + validate.StandardError.ReadToEnd();
            validate.WaitForExit();
            Assert.True(validate.ExitCode == 0 && said.Trim() == "", said + "\n" + File.ReadAllText(entry));
        }
        var keys = DesktopEntryReader.Keys(File.ReadAllText(entry));
        Assert.Equal(command, DesktopEntryReader.ExecArguments(keys["Exec"]));
        Assert.Equal(icon, keys["Icon"]);

        DesktopEntry.Uninstall(home, out var leftAlone);
        Assert.Empty(leftAlone);
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Path));
    }

    [Theory]
    [InlineData("/opt/a\nb/ostravel-bricks", "/share")]
    [InlineData("/opt/ostravel-bricks", "/a\nb")]
    [InlineData("/opt/a\u0001b/ostravel-bricks", "/share")]
    public void A_control_character_in_the_entry_is_refused_and_nothing_is_made(string program, string home)
    {
        using var temp = new TemporaryDirectory();

        var refusal = Assert.Throws<ArgumentException>(() => DesktopEntry.Install(temp.Path + home, [temp.Path + program]));

        Assert.DoesNotContain('\n', refusal.Message);
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Path));
    }

    [Fact]
    public void Install_into_a_data_home_holding_a_newline_exits_with_2_in_one_line()
    {
        using var temp = new TemporaryDirectory();

        using var install = new AppProcess(["--install"], new Dictionary<string, string> { ["XDG_DATA_HOME"] = temp.File("a\nb") });

        Assert.True(install.WaitForExit("the install", TimeSpan.FromSeconds(60)) == Program.BadCommandLine, install.Output);
        Assert.Single(install.Lines);
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Path));
    }
}
