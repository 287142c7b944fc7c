using System.Diagnostics;

namespace Ostravel.App.Tests;

/// <summary>The AppStream metainfo a software centre reads the game from.</summary>
public class MetainfoTests
{
    [Fact]
    public void The_metainfo_validates_and_names_the_version_this_build_is()
    {
        var file = Path.Combine(Repository(), "packaging", "io.github.ostravel.bricks.metainfo.xml");
        var text = File.ReadAllText(file);
        Assert.Contains($"<release version=\"{BuildInfo.Version}\"", text);
        Assert.Contains("<launchable type=\"desktop-id\">" + DesktopEntry.Name + ".desktop</launchable>", text);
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
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Ostravel.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException("The repository's root was not found above " + AppContext.BaseDirectory);
    }
}
