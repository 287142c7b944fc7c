using System.Numerics;

namespace Ostravel.Engine.Raylib;

/// <summary>
/// Turns what the window reports each frame (the left mouse button, the pointer, touch points) into
/// touch presses, moves and releases. The left button is touch 0: it begins on the press, moves while
/// held and moving, and ends on the release where the pointer is. Real touch points pass through with
/// their ids; while any finger is down the mouse is left alone, since touch screens also move the pointer.
/// A lone touch point exactly where the held mouse is stands for the mouse itself (some platforms report
/// the mouse that way too) and is not counted twice.
/// </summary>
public sealed class PointerTracker
{
    /// <summary>The touch id the left mouse button plays.</summary>
    public const int MouseTouchId = 0;

    public const int MaxTouchPoints = 10;

    private readonly int[] heldIds = new int[MaxTouchPoints];
    private readonly Vector2[] heldPositions = new Vector2[MaxTouchPoints];
    private int heldCount;
    private bool mouseHeld;
    private Vector2 mousePosition;

    /// <summary>True while the left button is being reported as touch 0.</summary>
    public bool MouseHeld => mouseHeld;

    /// <summary>Fingers being reported.</summary>
    public int TouchesHeld => heldCount;

    /// <summary>Reports the changes since the last frame to <paramref name="input"/>.</summary>
    public void Update(TouchInput input, bool mouseDown, Vector2 mouse, ReadOnlySpan<TouchPoint> touches)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (touches.Length > MaxTouchPoints)
            touches = touches[..MaxTouchPoints];
        if (touches.Length == 1 && mouseDown && touches[0].Position == mouse)
            touches = ReadOnlySpan<TouchPoint>.Empty;
        UpdateTouches(input, touches);
        if (heldCount > 0)
        {
            // A finger arrived while the button was held: that press was the finger's own pointer.
            if (mouseHeld)
            {
                input.Cancel(MouseTouchId);
                mouseHeld = false;
            }
            return;
        }
        UpdateMouse(input, mouseDown, mouse);
    }

    /// <summary>The left button went down: touch 0 begins there, unless fingers are being reported.</summary>
    public void PressMouse(TouchInput input, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (mouseHeld || heldCount > 0)
            return;
        input.Press(MouseTouchId, position);
        mouseHeld = true;
        mousePosition = position;
    }

    /// <summary>The left button came up: touch 0 ends there.</summary>
    public void ReleaseMouse(TouchInput input, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!mouseHeld)
            return;
        input.Release(MouseTouchId, position);
        mouseHeld = false;
        mousePosition = position;
    }

    /// <summary>Cancels every touch being reported, as when the window loses focus mid-drag and would never hear the release.</summary>
    public void CancelAll(TouchInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (mouseHeld)
            input.Cancel(MouseTouchId);
        mouseHeld = false;
        for (var i = 0; i < heldCount; i++)
            input.Cancel(heldIds[i]);
        heldCount = 0;
    }

    private void UpdateMouse(TouchInput input, bool down, Vector2 position)
    {
        if (down && !mouseHeld)
        {
            input.Press(MouseTouchId, position);
            mouseHeld = true;
        }
        else if (down && position != mousePosition)
        {
            input.Move(MouseTouchId, position);
        }
        else if (!down && mouseHeld)
        {
            input.Release(MouseTouchId, position);
            mouseHeld = false;
        }
        mousePosition = position;
    }

    private void UpdateTouches(TouchInput input, ReadOnlySpan<TouchPoint> touches)
    {
        // Lifted fingers end where they were last seen.
        for (var i = heldCount - 1; i >= 0; i--)
        {
            if (IndexOf(touches, heldIds[i]) >= 0)
                continue;
            input.Release(heldIds[i], heldPositions[i]);
            heldCount--;
            heldIds[i] = heldIds[heldCount];
            heldPositions[i] = heldPositions[heldCount];
        }
        for (var i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            var held = HeldIndex(touch.Id);
            if (held < 0)
            {
                input.Press(touch.Id, touch.Position);
                heldIds[heldCount] = touch.Id;
                heldPositions[heldCount] = touch.Position;
                heldCount++;
            }
            else if (heldPositions[held] != touch.Position)
            {
                input.Move(touch.Id, touch.Position);
                heldPositions[held] = touch.Position;
            }
        }
    }

    private int HeldIndex(int id)
    {
        for (var i = 0; i < heldCount; i++)
        {
            if (heldIds[i] == id)
                return i;
        }
        return -1;
    }

    private static int IndexOf(ReadOnlySpan<TouchPoint> touches, int id)
    {
        for (var i = 0; i < touches.Length; i++)
        {
            if (touches[i].Id == id)
                return i;
        }
        return -1;
    }
}
