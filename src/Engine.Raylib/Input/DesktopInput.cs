using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ostravel.Engine.Raylib;

/// <summary>Reads the mouse, touch points and keys from the window once per frame and reports them to the runtime.</summary>
internal sealed class DesktopInput
{
    private readonly PointerTracker pointer = new();
    private readonly TouchPoint[] touches = new TouchPoint[PointerTracker.MaxTouchPoints];

    public PointerTracker Pointer => pointer;

    public void Poll(Runtime runtime, RewardedVideoOverlay? overlay = null)
    {
        // Keys always reach the game: its key map decides what they do, over a video too (Escape closes it).
        var keys = runtime.Keys;
        for (var i = 0; i < KeyMap.Count; i++)
        {
            var keyboard = KeyMap.ToKeyboard((Key)i);
            if (Rl.IsKeyPressed(keyboard))
                keys.Press((Key)i);
            if (Rl.IsKeyReleased(keyboard))
                keys.Release((Key)i);
        }
        // A rewarded video on screen takes the pointer; the game hears no touch until it closes.
        if (overlay != null && overlay.HandleInput(Rl.IsMouseButtonDown(MouseButton.Left), Rl.IsMouseButtonReleased(MouseButton.Left),
                Rl.GetMousePosition()))
        {
            pointer.CancelAll(runtime.Input);
            return;
        }
        var count = Math.Min(Rl.GetTouchPointCount(), touches.Length);
        var mouseDown = (bool)Rl.IsMouseButtonDown(MouseButton.Left);
        var mouse = Rl.GetMousePosition();
        for (var i = 0; i < count; i++)
            touches[i] = new TouchPoint(Rl.GetTouchPointId(i), Rl.GetTouchPosition(i));
        pointer.Update(runtime.Input, mouseDown, mouse, touches.AsSpan(0, count));
    }

    /// <summary>The window lost focus: nothing held now will be heard coming up.</summary>
    public void CancelHeld(Runtime runtime)
    {
        pointer.CancelAll(runtime.Input);
        runtime.Keys.ReleaseAll();
    }
}
