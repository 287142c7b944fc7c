using System.Runtime.InteropServices;

namespace Ostravel.Engine;

/// <summary>
/// What a path names: the game reads only regular files, because a named pipe waits forever for a writer and a
/// device such as <c>/dev/zero</c> never ends while reporting a length of 0.
/// </summary>
public static class FileKind
{
    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int NoFollow = 0x100;

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file (after links) or names nothing; otherwise what it is
    /// instead, as a phrase for a log line: "a directory", "a named pipe", "a device", "a socket".
    /// </summary>
    public static string? NotRegular(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
            return "a directory";
        return OperatingSystem.IsLinux() ? Kind(path, 0) : null;
    }

    /// <summary>
    /// As <see cref="NotRegular"/>, but of the path itself, a link not followed: "a symbolic link" for one, even
    /// one that points at a regular file. For a file a person names for the game to write, where a link is theirs
    /// to keep, not a way to another place.
    /// </summary>
    public static string? NotRegularItself(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux())
            return Kind(path, NoFollow);
        if (new FileInfo(path).LinkTarget != null)
            return "a symbolic link";
        return Directory.Exists(path) ? "a directory" : null;
    }

    private static string? Kind(string path, int flags)
    {
        var buffer = new byte[256];
        int result;
        try
        {
            result = Statx(AtCurrentDirectory, path, flags, StatxType, buffer);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return flags == 0 ? null : new FileInfo(path).LinkTarget != null ? "a symbolic link" : Directory.Exists(path) ? "a directory" : null;
        }
        // Missing, or not to be looked at: the caller's read finds that and says so itself.
        if (result != 0)
            return null;
        // stx_mode is the 16 bits at byte 28 of struct statx, the same on every architecture.
        var mode = BitConverter.ToUInt16(buffer, 28);
        return (mode & 0xF000) switch
        {
            0x8000 => null,
            0x4000 => "a directory",
            0xA000 => "a symbolic link",
            0x1000 => "a named pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    /// <summary>Throws <see cref="NotAFileException"/> when <paramref name="path"/> names something other than a regular file.</summary>
    public static void RequireRegular(string path)
    {
        if (NotRegular(path) is { } other)
            throw new NotAFileException(path, other);
    }

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
