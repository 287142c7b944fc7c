/*
 * Checks the packaged AppStream XML against the build, the repository and the validator. Both
 * tests find the checkout through Repository and read the XML from its packaging folder, so they
 * need the source tree above the test binaries. One compares its text and bytes with what the
 * program reports and then hands it to AssertValid; the other follows each screenshot address back
 * to a local picture.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Xml.Linq;

namespace Ostravel.App.Tests;

/// <summary>The AppStream metainfo a software centre reads the game from.</summary>
public class MetainfoTests
{
    [Fact]
    public void The_metainfo_validates_and_names_the_version_this_build_is()
    {
        var file = Path.Combine(Repository(), "packaging", "io.github.ostravel.bricks.metainfo.xml");
        var text = File.ReadAllText(file);
        // The match stops after the version's closing quote, so further attributes may follow; a
        // release entry anywhere in the list satisfies it.
        Assert.Contains($"<release version=\"{BuildInfo.Version}\"", text);
        Assert.Contains("<launchable type=\"desktop-id\">" + DesktopEntry.Name + ".desktop</launchable>", text);
        // Compared byte for byte, so even a changed line ending fails.
        Assert.Equal(File.ReadAllBytes(file), DesktopEntry.Metainfo());
        AssertValid(file);
    }

    [Fact]
    public void Every_screenshot_it_lists_is_a_picture_in_the_repository()
    {
        const string Served = "https://raw.githubusercontent.com/ostravel/bricks/main/";
        var root = Repository();
        var images = XDocument.Load(Path.Combine(root, "packaging", "io.github.ostravel.bricks.metainfo.xml"))
            .Descendants("screenshot").SelectMany(s => s.Elements("image")).ToList();
        Assert.NotEmpty(images);
        // Counts one parent per image, so a default screenshot holding two images would fail too.
        Assert.Single(images.Select(i => i.Parent!), s => (string?)s.Attribute("type") == "default");
        foreach (var image in images)
        {
            Assert.StartsWith(Served, image.Value);
            // Cutting the prefix leaves a path relative to the root: a tail of "a/b.png" is looked
            // up as a/b.png there.
            var picture = Path.Combine(root, image.Value[Served.Length..]);
            Assert.True(File.Exists(picture), picture);
            var png = File.ReadAllBytes(picture);
            // A PNG has an 8-byte signature, then the header chunk's 4-byte length and 4-byte
            // type, which puts the big-endian width at 16 and height at 20. A missing attribute is
            // null and fails.
            Assert.Equal(((int?)image.Attribute("width"), (int?)image.Attribute("height")),
                (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        }
    }

    /// <summary>Passes when <c>appstreamcli validate</c> finds nothing wrong with a description, or is not on the machine.</summary>
    internal static void AssertValid(string file)
    {
        var tool = BareXServerFactAttribute.Find("appstreamcli");
        if (tool == null)
            return; // Debian: appstream; .ci/run installs it.
        using var validate = Process.Start(new ProcessStartInfo(tool, ["validate", "--no-net", file]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var said = validate.StandardOutput.ReadToEnd() + validate.StandardError.ReadToEnd();
        validate.WaitForExit();
        Assert.True(validate.ExitCode == 0, said);
    }

    private static string Repository()
    {
        // Climbs from the test's output folder to the nearest one holding the solution; Parent is
        // null above the drive's root, which ends the loop.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ostravel.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The repository's root was not found above " + AppContext.BaseDirectory);
    }
}
