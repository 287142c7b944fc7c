using System.Runtime.InteropServices;

namespace Ostravel.App;

/// <summary>
/// The Windows build is a windowed program, so Windows gives it no console: started from a terminal, it joins
/// that terminal's console, so that <c>--help</c>, <c>--headless</c> and every refusal print there. Outputs
/// already redirected (to a file or a pipe) are left as they are.
/// </summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint GenericRead = 0x80000000;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareWrite = 0x2;
    private const uint OpenExisting = 3;

    /// <summary>Joins the parent's console, if there is one; must run before anything touches Console.</summary>
    public static void AttachToParent()
    {
        var needsOutput = GetStdHandle(StdOutput) is 0 or -1;
        var needsError = GetStdHandle(StdError) is 0 or -1;
        // A double-click has no parent console: nothing to join, nothing to print to.
        if (!(needsOutput || needsError) || !AttachConsole(AttachParentProcess))
            return;
        var console = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareWrite, 0, OpenExisting, 0, 0);
        if (console is 0 or -1)
            return;
        if (needsOutput)
            SetStdHandle(StdOutput, console);
        if (needsError)
            SetStdHandle(StdError, console);
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern nint GetStdHandle(int which);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool SetStdHandle(int which, nint handle);

    [DllImport("kernel32.dll", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
