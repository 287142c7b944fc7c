/*
 * Sends an X window the request to close, so a test can end a window from outside its own code.
 * The overload taking a title has xdotool turn it into a window id and passes that to the overload
 * taking an id. That one opens its own display connection, looks up the two atoms, sends the
 * event, flushes and closes the connection. It returns once the request is sent, without waiting
 * for the window to go.
 */
using System.Runtime.InteropServices;

namespace Ostravel.App.Tests;

/// <summary>
/// Asks an X window to close the way a window manager's close button does: a WM_DELETE_WINDOW client message
/// sent from another connection to the display.
/// </summary>
public static partial class X11Close
{
    private const int ClientMessage = 33;

    /// <summary>
    /// Follows Xlib's 64-bit layout, where longs and pointers take 8 bytes on 8-byte boundaries, so
    /// Serial sits at 8 although Type ends at 4. The size is that of the whole XEvent union, 24
    /// longs or 192 bytes, because XSendEvent takes a pointer to the union.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nuint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
    }

    /// <summary>Closes the one window of that title (found with <c>xdotool</c>).</summary>
    public static void Send(string title)
    {
        // xdotool reads the name as a regular expression: the anchors shut out longer titles, and
        // special characters in the title act as pattern.
        var search = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("xdotool", ["search", "--name", "^" + title + "$"])
        {
            RedirectStandardOutput = true,
        })!;
        // Reading to the end comes before waiting, or xdotool could block on a full pipe while
        // this side waits for its exit.
        var found = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        search.WaitForExit();
        if (found.Length != 1)
            throw new InvalidOperationException($"xdotool found {found.Length} windows named {title}.");
        Send(nuint.Parse(found[0], System.Globalization.CultureInfo.InvariantCulture));
    }

    public static void Send(nuint window)
    {
        var display = XOpenDisplay(null);
        if (display == 0)
            throw new InvalidOperationException("Cannot open the X display.");
        try
        {
            // Format 32 marks the data as longs. Data1, the timestamp, stays 0, which X reads as
            // the current time.
            var message = new ClientMessageEvent
            {
                Type = ClientMessage,
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", 0),
            };
            // With no propagation and an empty mask, X delivers the event to the client that
            // created the window.
            XSendEvent(display, window, 0, 0, ref message);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, ref ClientMessageEvent message);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
