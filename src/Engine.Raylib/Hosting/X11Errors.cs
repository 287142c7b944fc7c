using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// What the X display does to the window from outside, answered in order instead of by ending the process. Xlib's
/// own handlers end the program at once: on an error (another program destroyed the window, so the next request on
/// it fails) and when the connection to the display is lost (the client killed, the server gone). Here an error on
/// the game's window marks it gone, so the loop quits as a close does (quit hooks, the match saved); any other
/// error is logged and passed over. A lost connection cannot be survived: the quit hooks run there and then, and
/// the program ends with 0, as on a quit signal. Installed once a window is open, on Linux with an X display only.
/// </summary>
internal static unsafe class X11Errors
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;
    private const int LoggedErrors = 5;

    // Filled in by Xlib.
#pragma warning disable CS0649
    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
#pragma warning restore CS0649

    private static Log? log;
    private static Action? onConnectionLost;
    private static nuint window;
    private static volatile bool windowLost;
    private static int errors;
    private static bool installed;

    /// <summary>True once an X request on the game's window failed because the window no longer exists.</summary>
    public static bool WindowLost => windowLost;

    /// <summary>Takes over Xlib's error handlers for the open window; false where there is no X (Wayland, other systems).</summary>
    /// <param name="target">Where the errors are told.</param>
    /// <param name="connectionLost">Runs when the display is gone, before the program ends: the quit hooks.</param>
    public static bool Install(Log target, Action connectionLost)
    {
        log = target;
        onConnectionLost = connectionLost;
        windowLost = false;
        errors = 0;
        window = OurWindow();
        if (installed)
            return true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setError)
            || !NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var setIOError))
        {
            target.Line("X errors end the program as Xlib decides: libX11's handlers were not found");
            return false;
        }
        ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)setError)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int>)&OnError);
        ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)setIOError)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&OnConnectionLost);
        installed = true;
        return true;
    }

    // The X id of raylib's window, or 0 when the window library does not say (then any window error counts).
    private static nuint OurWindow()
    {
        var functions = RaylibSymbols.Find("glfwGetX11Window");
        var handle = (IntPtr)Rl.GetWindowHandle();
        if (functions == null || handle == IntPtr.Zero)
            return 0;
        return ((delegate* unmanaged[Cdecl]<IntPtr, nuint>)functions[0])(handle);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, XErrorEvent* error)
    {
        try
        {
            var code = error->ErrorCode;
            var onWindow = code is BadWindow or BadDrawable && (window == 0 || error->ResourceId == window);
            if (onWindow && !windowLost)
            {
                windowLost = true;
                log?.Line($"The window is gone (X error {code} on it, request {error->RequestCode}): quitting");
            }
            else if (!onWindow && errors++ < LoggedErrors)
            {
                log?.Line($"X error {code} on request {error->RequestCode} (resource 0x{error->ResourceId:x}) passed over");
            }
        }
        catch
        {
            // Nothing may escape into Xlib.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(IntPtr display)
    {
        try
        {
            log?.Line("The connection to the display is lost: quitting");
            onConnectionLost?.Invoke();
        }
        catch (Exception error)
        {
            log?.Line($"Quitting after the display was lost failed: {error.Message}");
        }
        // Xlib ends the program if this returns; ending it here keeps the exit code of a quit in order.
        Environment.Exit(0);
        return 0;
    }
}
