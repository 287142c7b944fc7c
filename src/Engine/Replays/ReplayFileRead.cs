using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Ostravel.Engine;

/// <summary>
/// Reads a replay file whole, and only a regular file whose size is known before a byte is read: a named pipe would
/// wait for a writer forever and a device such as <c>/dev/zero</c> never ends. The file is opened without waiting
/// (a pipe's open returns at once) and what it is, and how long, is asked of the open file itself, so that nothing
/// swapped in between the look and the read gets past.
/// </summary>
internal static class ReplayFileRead
{
    private const int ReadOnly = 0;
    private const int NonBlocking = 0x800;
    private const int CloseOnExec = 0x80000;
    private const int EmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int NoSuchEntry = 2;
    private const int NotADirectory = 20;
    private const int AccessDenied = 13;

    /// <summary>The file's bytes; a <see cref="ReplayFileException"/> saying why in one line when it is not one to read.</summary>
    public static byte[] ReadAll(string path, long mostBytes) => Read(path, mostBytes, long.MaxValue);

    /// <summary>At most the first <paramref name="firstBytes"/> of the file, after the same checks as <see cref="ReadAll"/>.</summary>
    public static byte[] ReadStart(string path, long mostBytes, long firstBytes) => Read(path, mostBytes, firstBytes);

    private static byte[] Read(string path, long mostBytes, long firstBytes)
    {
        if (Directory.Exists(path))
            throw new ReplayFileException("it is a folder, not a replay file");
        if (!OperatingSystem.IsLinux())
        {
            var whole = ReadPortably(path, mostBytes);
            return whole.Length <= firstBytes ? whole : whole[..(int)firstBytes];
        }
        var descriptor = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (descriptor < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            throw new ReplayFileException(error switch
            {
                NoSuchEntry or NotADirectory => "there is no such file",
                AccessDenied => "it cannot be read (permission denied)",
                _ => $"it cannot be read (error {error})",
            });
        }
        using var handle = new SafeFileHandle((IntPtr)descriptor, ownsHandle: true);
        var (kind, length) = KindAndLength(handle);
        if (kind != null)
            throw new ReplayFileException($"it is {kind}, not a regular file");
        if (length > mostBytes)
            throw new ReplayFileException($"it is {length} bytes, more than a replay can be ({mostBytes})");
        var bytes = new byte[Math.Min(length, firstBytes)];
        var read = 0;
        try
        {
            while (read < bytes.Length)
            {
                var got = RandomAccess.Read(handle, bytes.AsSpan(read), read);
                if (got == 0)
                    throw new ReplayFileException("it is cut short (it shrank while being read)");
                read += got;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException("it cannot be read (" + LogText.OneLine(error.Message) + ")");
        }
        return bytes;
    }

    // What the open file is, as a phrase (null for a regular file), and its length.
    private static (string? Kind, long Length) KindAndLength(SafeFileHandle handle)
    {
        var buffer = new byte[256];
        if (Statx((int)handle.DangerousGetHandle(), "", EmptyPath, StatxType | StatxSize, buffer) != 0)
            throw new ReplayFileException($"it cannot be read (error {Marshal.GetLastPInvokeError()})");
        // stx_mode is the 16 bits at byte 28 of struct statx, stx_size the 64 at byte 40, on every architecture.
        var mode = BitConverter.ToUInt16(buffer, 28);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a named pipe",
            0x2000 or 0x6000 => "a device",
            0xC000 => "a socket",
            _ => "something other than a file",
        };
        return (kind, (long)BitConverter.ToUInt64(buffer, 40));
    }

    private static byte[] ReadPortably(string path, long mostBytes)
    {
        try
        {
            FileKind.RequireRegular(path);
            return AtomicFile.ReadAllBytes(path, mostBytes);
        }
        catch (NotAFileException error)
        {
            throw new ReplayFileException($"it is {error.What}, not a regular file");
        }
        catch (FileNotFoundException)
        {
            throw new ReplayFileException("there is no such file");
        }
        catch (InvalidDataException)
        {
            throw new ReplayFileException($"it is more than a replay can be ({mostBytes} bytes)");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException("it cannot be read (" + LogText.OneLine(error.Message) + ")");
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
