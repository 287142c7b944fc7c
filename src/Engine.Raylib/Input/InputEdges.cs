using System.Diagnostics;
using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button and the keys as the window system delivered them, in order,
/// however short, kept until the next frame hands them to the game. Reading the button's state once a frame loses a
/// click that went down and up between two frames; these edges do not. A press and release of the mouse inside one
/// frame reach the game as a tap (the touch list shows it begun, then ended the frame after). A key pressed again
/// before the game saw its first press waits for the next frame, so every press is a frame's
/// <see cref="KeyInput.WasPressed"/>. The click that only brings the window back to the front is not a touch.
/// </summary>
public sealed class InputEdges
{
    /// <summary>A press this soon after the window gained focus is the click that focused it.</summary>
    public static readonly long FocusClickTicks = Stopwatch.Frequency * 15 / 100;

    /// <summary>Edges kept between two frames; more in one frame than this are dropped, the oldest kept.</summary>
    public const int Capacity = 256;

    /// <summary>Keyboard codes the key edges may carry (raylib's, which are the window system's).</summary>
    public const int KeyCodes = 512;

    private readonly struct MouseEdge(bool down, Vector2 position)
    {
        public bool Down { get; } = down;

        public Vector2 Position { get; } = position;
    }

    private readonly struct KeyEdge(int code, bool down)
    {
        public int Code { get; } = code;

        public bool Down { get; } = down;
    }

    private readonly MouseEdge[] mouse = new MouseEdge[Capacity];
    private readonly KeyEdge[] keys = new KeyEdge[Capacity];
    private readonly bool[] pressedThisFrame = new bool[KeyCodes];
    private int mouseCount;
    private int keyCount;
    private long? focusGainedAt;
    private bool focused = true;
    private bool swallowingClick;
    private bool down;

    /// <summary>True once the window's own events feed these edges; until then the frame reads the button's state.</summary>
    public bool IsFed { get; set; }

    /// <summary>Whether the button is down, as the edges heard so far say.</summary>
    public bool MouseDown => down;

    /// <summary>The window gained or lost the keyboard focus.</summary>
    public void Focus(bool gained, long timestamp)
    {
        focused = gained;
        if (gained)
            focusGainedAt = timestamp;
    }

    /// <summary>The left button went down or up with the pointer at <paramref name="position"/> (window pixels).</summary>
    public void MouseButton(bool pressed, Vector2 position, long timestamp)
    {
        if (pressed)
        {
            // Down while the window had no focus, or right after it gained it: that click was for the window.
            if (!focused || timestamp - focusGainedAt < FocusClickTicks)
            {
                swallowingClick = true;
                return;
            }
            swallowingClick = false;
        }
        else if (swallowingClick)
        {
            swallowingClick = false;
            return;
        }
        if (pressed == down)
            return;
        down = pressed;
        if (mouseCount < Capacity)
            mouse[mouseCount++] = new MouseEdge(pressed, position);
    }

    /// <summary>A key went down or up; repeats while held are not edges.</summary>
    public void Key(int code, bool pressed)
    {
        if ((uint)code >= KeyCodes || keyCount == Capacity)
            return;
        keys[keyCount++] = new KeyEdge(code, pressed);
    }

    /// <summary>Forgets the edges since the last frame: they were meant for a screen that reads the keys itself (a replay).</summary>
    public void Discard()
    {
        mouseCount = 0;
        keyCount = 0;
    }

    /// <summary>Reports the button's edges since the last frame to the pointer, in order.</summary>
    public void DeliverMouse(PointerTracker pointer, TouchInput input)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        for (var i = 0; i < mouseCount; i++)
        {
            if (mouse[i].Down)
                pointer.PressMouse(input, mouse[i].Position);
            else
                pointer.ReleaseMouse(input, mouse[i].Position);
        }
        mouseCount = 0;
    }

    /// <summary>
    /// Reports the button's edges since the last frame, in order, to the rewarded video over the game instead of
    /// the pointer, and forgets them: what was clicked over the video never reaches the game after it closes.
    /// </summary>
    public void DeliverMouse(RewardedVideoOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        for (var i = 0; i < mouseCount; i++)
        {
            if (mouse[i].Down)
                overlay.Press(mouse[i].Position);
            else
                overlay.Release(mouse[i].Position);
        }
        mouseCount = 0;
    }

    /// <summary>
    /// Reports the key edges since the last frame to the game, in order, each through <paramref name="gameKeyOf"/>
    /// (−1 for a key the game does not use). At a second press of a key this frame the rest wait for the next one.
    /// </summary>
    public void DeliverKeys(KeyInput input, ReadOnlySpan<int> gameKeyOf)
    {
        ArgumentNullException.ThrowIfNull(input);
        Array.Clear(pressedThisFrame);
        var delivered = 0;
        for (; delivered < keyCount; delivered++)
        {
            var edge = keys[delivered];
            var key = edge.Code < gameKeyOf.Length ? gameKeyOf[edge.Code] : -1;
            if (key < 0)
                continue;
            if (edge.Down)
            {
                if (pressedThisFrame[edge.Code])
                    break;
                pressedThisFrame[edge.Code] = true;
                input.Press((Key)key);
            }
            else
            {
                input.Release((Key)key);
            }
        }
        Array.Copy(keys, delivered, keys, 0, keyCount - delivered);
        keyCount -= delivered;
    }
}
