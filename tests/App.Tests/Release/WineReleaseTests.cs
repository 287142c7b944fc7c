namespace Ostravel.App.Tests;

/// <summary>
/// The Windows release build started under Wine, headless, against the Linux release build: the same match
/// prints the same summary line, and a replay recorded on Linux plays on Windows to that line.
/// </summary>
[Trait("Category", "Release")]
[Collection(ReleaseBuildsCollection.Name)]
public sealed class WineReleaseTests(ReleaseBuilds builds, Wine wine) : IClassFixture<Wine>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);
    private static readonly string[] Demo = ["--headless", "--demo", "--frames", "36000", "--seed", "7"];

    private readonly string scratch = Directory.CreateTempSubdirectory("ostravel-wine-runs-").FullName;

    [WineFact]
    public void TheDemoPrintsTheLinuxBuildsSummaryLine()
    {
        var linux = Linux([.. Demo, "--data-dir", Folder("linux-data")]);
        var windows = wine.Run(WindowsProgram, [.. Demo, "--data-dir", Wine.WindowsPath(Folder("windows-data"))], Timeout);

        Assert.True(windows.ExitCode == 0, windows.ToString());
        Assert.StartsWith("After 36000 frames:", linux.LastLine);
        Assert.Equal(linux.LastLine, windows.LastLine);
    }

    [WineFact]
    public void AReplayRecordedOnLinuxPlaysToTheSameLine()
    {
        var replay = Path.Combine(scratch, "linux.replay");
        var recorded = Linux([.. Demo, "--data-dir", Folder("linux-data"), "--record", replay]);
        var played = wine.Run(WindowsProgram, ["--headless", "--replay", Wine.WindowsPath(replay)], Timeout);

        Assert.True(played.ExitCode == 0, played.ToString());
        Assert.StartsWith("After 36000 frames:", recorded.LastLine);
        Assert.Equal(recorded.LastLine, played.LastLine);
    }

    [WineFact]
    public void HelpPrintsFromTheWindowedProgram()
    {
        var help = wine.Run(WindowsProgram, ["--help"], Timeout);

        Assert.True(help.ExitCode == 0, help.ToString());
        Assert.StartsWith("usage: ostravel-bricks", help.Output);
    }

    public void Dispose()
    {
        Directory.Delete(scratch, recursive: true);
    }

    private string WindowsProgram => builds.Path("win-x64", "ostravel-bricks.exe");

    private ReleaseRun Linux(IEnumerable<string> arguments)
    {
        var run = ReleaseRun.Of(builds.Path("linux-x64", "ostravel-bricks"), arguments, Timeout);
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(scratch, name)).FullName;
}
