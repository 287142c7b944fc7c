using System.Runtime.InteropServices;
using System.Text;

namespace Ostravel.Engine;

/// <summary>
/// Appends log lines to a file, each line with its end in one write to a file opened for appending, so that lines
/// of two processes never mix mid-line and a crash loses nothing already logged. A disk that refuses a line
/// (full, gone) costs that line only, closing included.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    // Linux's open(2) flags: O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC.
    private const int AppendFlags = 0x1 | 0x40 | 0x400 | 0x80000;
    private readonly FileStream? stream;
    private int descriptor = -1;
    private byte[] buffer = new byte[512];

    public FileLogSink(string path)
    {
        StoragePaths.EnsureDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        FileKind.RequireRegular(path);
        if (OperatingSystem.IsLinux())
        {
            // Appending in the kernel (O_APPEND) puts every write at the file's end as it is then, whoever else
            // appends; a stream keeps its own position and would write over another process's lines.
            descriptor = Open(path, AppendFlags, 0x180);
            if (descriptor < 0)
                throw new IOException($"Cannot open the log file {path} (error {Marshal.GetLastPInvokeError()})");
        }
        else
        {
            stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
    }

    public void Write(ReadOnlySpan<char> line)
    {
        var most = Utf8.GetMaxByteCount(line.Length) + 1;
        if (buffer.Length < most)
            buffer = new byte[Math.Max(most, buffer.Length * 2)];
        var length = Utf8.GetBytes(line, buffer);
        buffer[length++] = (byte)'\n';
        if (stream != null)
        {
            stream.Write(buffer, 0, length);
            return;
        }
        if (descriptor < 0)
            return;
        if (WriteBytes(descriptor, buffer, length) != length)
            throw new IOException("The log file refused a line");
    }

    public void Dispose()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is held back to be lost: every line was written as it came.
        }
        if (descriptor >= 0)
        {
            Close(descriptor);
            descriptor = -1;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "write")]
    private static extern nint WriteBytes(int descriptor, byte[] bytes, nint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int descriptor);
}
