using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Hears the window's mouse-button, key and focus events as the window system delivers them, so that a click or a
/// key press shorter than a frame is not lost between two reads of the button's state. raylib keeps the window
/// library it is built with inside itself, unexported; its functions are found through the library file's symbol
/// table, and raylib's own handlers still run after ours, so raylib sees every event as before. Where the symbols
/// cannot be found (another build of raylib) nothing is hooked and the frame reads states as it always did.
/// </summary>
internal static unsafe class WindowEventHooks
{
    private const int Press = 1;
    private const int Release = 0;
    private const int LeftButton = 0;

    private static InputEdges? edges;
    private static IntPtr[]? functions;
    private static bool looked;

    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> previousMouse;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void> previousKey;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, void> previousFocus;

    /// <summary>Feeds <paramref name="target"/> from the open window's events; false (and a log line) when it cannot.</summary>
    public static bool Install(InputEdges target, Log log)
    {
        var window = (IntPtr)Rl.GetWindowHandle();
        if (!looked)
        {
            looked = true;
            functions = RaylibSymbols.Find("glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetWindowFocusCallback", "MouseButtonCallback");
        }
        if (functions == null || window == IntPtr.Zero)
        {
            log.Line("Window input read once a frame: the window library's event hooks were not found");
            return false;
        }
        var setMouse = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)functions[0];
        var setKey = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)functions[1];
        var setFocus = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)functions[2];
        var ours = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnMouseButton;
        var mouse = setMouse(window, ours);
        if (mouse == ours)
        {
            // This window is heard already; each new window raylib opens gets its handlers afresh.
            edges = target;
            target.IsFed = true;
            return true;
        }
        // The handler we replaced must be raylib's own: then the handle is the window and the symbols are right.
        if (mouse != functions[3])
        {
            setMouse(window, mouse);
            log.Line("Window input read once a frame: the window library's event hooks did not match");
            return false;
        }
        previousMouse = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)mouse;
        previousKey = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int, void>)&OnKey);
        previousFocus = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)setFocus(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, void>)&OnFocus);
        edges = target;
        target.IsFed = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (previousMouse != null)
            previousMouse(window, button, action, mods);
        // raylib has taken the event in: its pointer position is where the button went down or up.
        if (button == LeftButton && action is Press or Release)
            edges?.MouseButton(action == Press, Rl.GetMousePosition(), Stopwatch.GetTimestamp());
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (previousKey != null)
            previousKey(window, key, scancode, action, mods);
        if (action is Press or Release)
            edges?.Key(key, action == Press);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnFocus(IntPtr window, int focused)
    {
        edges?.Focus(focused != 0, Stopwatch.GetTimestamp());
        if (previousFocus != null)
            previousFocus(window, focused);
    }
}
