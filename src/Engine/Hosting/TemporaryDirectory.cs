namespace Ostravel.Engine;

/// <summary>
/// A fresh directory under the system's temporary folder, deleted with everything in it on dispose: a data
/// directory for headless runs and tests that must never touch the player's real files.
/// </summary>
public sealed class TemporaryDirectory : IDisposable
{
    public TemporaryDirectory(bool create = true)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ostravel-bricks-" + Guid.NewGuid().ToString("N"));
        if (create)
            Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Writes a text file into the directory and returns its path.</summary>
    public string Write(string name, string text)
    {
        Directory.CreateDirectory(Path);
        var path = File(name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path))
                Directory.Delete(Path, recursive: true);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // Something still holds a file open; the system cleans its temporary folder in time.
        }
    }
}
