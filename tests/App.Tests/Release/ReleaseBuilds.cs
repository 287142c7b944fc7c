namespace Ostravel.App.Tests;

/// <summary>
/// The four release builds, made once for the tests that read them by the repository's own release script,
/// into a folder of their own (removed afterwards).
/// </summary>
public sealed class ReleaseBuilds : IDisposable
{
    public static readonly string[] Systems = ["win-x64", "osx-x64", "osx-arm64", "linux-x64"];

    public ReleaseBuilds()
    {
        Folder = Directory.CreateTempSubdirectory("ostravel-release-").FullName;
        Script = System.IO.Path.Combine(Repository, "scripts", "release");
        Run = ReleaseRun.Of(Script, ["--out", Folder], TimeSpan.FromMinutes(10));
    }

    /// <summary>The repository the tests were built from.</summary>
    public static string Repository { get; } = FindRepository();

    public string Script { get; }

    public string Folder { get; }

    /// <summary>The script's run that made the builds.</summary>
    public ReleaseRun Run { get; }

    /// <summary>A path inside one system's build, failing with the script's output when the build is not there.</summary>
    public string Path(string system, params string[] parts)
    {
        Assert.True(Run.ExitCode == 0, $"scripts/release failed: {Run}");
        return System.IO.Path.Combine([Folder, system, .. parts]);
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    private static string FindRepository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "Ostravel.slnx")))
                return folder.FullName;
        }
        throw new InvalidOperationException($"No Ostravel.slnx above {AppContext.BaseDirectory}");
    }
}
