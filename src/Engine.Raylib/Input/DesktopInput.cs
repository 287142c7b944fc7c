using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Reports the mouse, touch points and keys of the window to the runtime each frame. The window's own events feed
/// the button's and the keys' edges (<see cref="InputEdges"/>), so every press and release counts however short;
/// where they cannot be heard, the states are read once a frame.
/// </summary>
internal sealed class DesktopInput
{
    private readonly PointerTracker pointer = new();
    // The mouse of frames that are not the game's, tracked apart so that neither's button state leaks into the other.
    private readonly PointerTracker framesPointer = new();
    private readonly TouchPoint[] touches = new TouchPoint[PointerTracker.MaxTouchPoints];
    private readonly InputEdges edges = new();
    private readonly int[] gameKeyOf = GameKeys();
    private bool hooksTried;

    public PointerTracker Pointer => pointer;

    public InputEdges Edges => edges;

    public void Poll(Runtime runtime, RewardedVideoOverlay? overlay = null)
    {
        InstallHooks(runtime.Log);
        // Keys always reach the game: its key map decides what they do, over a video too (Escape closes it).
        PollKeys(runtime.Keys);
        var mouse = Rl.GetMousePosition();
        // A rewarded video on screen takes the pointer; the game hears no touch until it closes. The kept edges
        // reach it as they reach the game, so its close takes a click of any length.
        if (overlay != null && (edges.IsFed
                ? overlay.HandleInput(edges)
                : overlay.HandleInput(Rl.IsMouseButtonDown(MouseButton.Left), Rl.IsMouseButtonReleased(MouseButton.Left), mouse)))
        {
            pointer.CancelAll(runtime.Input);
            return;
        }
        var count = Math.Min(Rl.GetTouchPointCount(), touches.Length);
        for (var i = 0; i < count; i++)
            touches[i] = new TouchPoint(Rl.GetTouchPointId(i), Rl.GetTouchPosition(i));
        // raylib may report the held button as a touch point of its own: it is the mouse, not a finger.
        if (count == 1 && touches[0].Position == mouse && Rl.IsMouseButtonDown(MouseButton.Left))
            count = 0;
        var mouseDown = (bool)Rl.IsMouseButtonDown(MouseButton.Left);
        if (edges.IsFed)
        {
            edges.DeliverMouse(pointer, runtime.Input);
            mouseDown = pointer.MouseHeld;
        }
        pointer.Update(runtime.Input, mouseDown, mouse, touches.AsSpan(0, count));
    }

    /// <summary>
    /// The mouse alone, as touch 0 in window pixels, into a touch list of its own: for frames that are not the game's
    /// (a replay's controls), which read the keys themselves. The game's own touches and keys hear nothing of it.
    /// </summary>
    public void PollPointer(TouchInput into, Log log)
    {
        InstallHooks(log);
        var mouse = Rl.GetMousePosition();
        var mouseDown = (bool)Rl.IsMouseButtonDown(MouseButton.Left);
        if (edges.IsFed)
        {
            edges.DeliverMouse(framesPointer, into);
            mouseDown = framesPointer.MouseHeld;
        }
        framesPointer.Update(into, mouseDown, mouse, ReadOnlySpan<TouchPoint>.Empty);
        edges.Discard();
    }

    private void InstallHooks(Log log)
    {
        if (hooksTried)
            return;
        // The window is open by the first frame; its events are heard from here on.
        hooksTried = true;
        WindowEventHooks.Install(edges, log);
    }

    private void PollKeys(KeyInput keys)
    {
        if (edges.IsFed)
        {
            edges.DeliverKeys(keys, gameKeyOf);
            return;
        }
        for (var i = 0; i < KeyMap.Count; i++)
        {
            var keyboard = KeyMap.ToKeyboard((Key)i);
            if (Rl.IsKeyPressed(keyboard))
                keys.Press((Key)i);
            if (Rl.IsKeyReleased(keyboard))
                keys.Release((Key)i);
        }
    }

    private static int[] GameKeys()
    {
        var table = new int[InputEdges.KeyCodes];
        Array.Fill(table, -1);
        for (var i = 0; i < KeyMap.Count; i++)
        {
            var code = (int)KeyMap.ToKeyboard((Key)i);
            if ((uint)code < (uint)table.Length)
                table[code] = i;
        }
        return table;
    }

    /// <summary>The window lost focus: nothing held now will be heard coming up.</summary>
    public void CancelHeld(Runtime runtime)
    {
        pointer.CancelAll(runtime.Input);
        runtime.Keys.ReleaseAll();
    }
}
