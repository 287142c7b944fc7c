namespace Ostravel.Engine;

/// <summary>A path the game would read names something other than a regular file (a pipe, a device, a directory).</summary>
public sealed class NotAFileException(string path, string what) : IOException($"{path} is {what}, not a regular file")
{
    public string FilePath { get; } = path;

    /// <summary>What the path names instead, such as "a named pipe".</summary>
    public string What { get; } = what;
}
