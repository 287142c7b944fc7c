namespace Ostravel.App.Tests;

/// <summary>A system raylib ships no library for is refused by the release script in one line, before anything is built.</summary>
[Trait("Category", "Release")]
public sealed class ReleaseRefusalTests
{
    [Theory]
    [InlineData("linux-arm64")]
    [InlineData("win-x64", "linux-arm64")]
    public void ASystemWithoutRaylibIsRefusedInOneLine(params string[] systems)
    {
        var folder = Directory.CreateTempSubdirectory("ostravel-release-refused-").FullName;
        try
        {
            var run = ReleaseRun.Of(Path.Combine(ReleaseBuilds.Repository, "scripts", "release"), ["--out", folder, .. systems], TimeSpan.FromMinutes(2));
            Assert.True(run.ExitCode == 2, run.ToString());
            var line = Assert.Single(run.Error.TrimEnd().Split('\n'));
            Assert.Contains("linux-arm64 refused", line);
            Assert.Contains("raylib", line);
            Assert.Empty(Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
