using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// The list of active touches. Backends and the headless host report presses, moves and releases as they
/// happen; at the start of each frame they become touches with phases. A touch is seen as Began for one
/// frame before it can be seen Ended, so a tap between two frames is never lost. Ended and cancelled
/// touches stay in the list for the frame that reports them.
/// </summary>
public sealed class TouchInput
{
    private enum RawKind { Press, Move, Release, Cancel }

    private readonly record struct RawEvent(RawKind Kind, int Id, Vector2 Position);

    private readonly List<RawEvent> queued = new();
    private readonly List<RawEvent> deferred = new();
    private Touch[] touches = new Touch[10];
    private int touchCount;
    private int trackingRequests;

    /// <summary>True while at least one component asked for touches; otherwise the list reads empty.</summary>
    public bool IsTracking => trackingRequests > 0;

    public void RequestTracking() => trackingRequests++;

    public void ReleaseTracking()
    {
        if (trackingRequests > 0)
            trackingRequests--;
    }

    public int TouchCount => IsTracking ? touchCount : 0;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} active touches.");
        return touches[index];
    }

    public ReadOnlySpan<Touch> ActiveTouches => IsTracking ? touches.AsSpan(0, touchCount) : ReadOnlySpan<Touch>.Empty;

    /// <summary>Touches as they are, tracked or not (for hosts and tests).</summary>
    public ReadOnlySpan<Touch> RawTouches => touches.AsSpan(0, touchCount);

    // ---- reported by the backend ---------------------------------------------------------------

    public void Press(int id, Vector2 position)
    {
        if (IsFinite(position))
            queued.Add(new RawEvent(RawKind.Press, id, position));
    }

    public void Move(int id, Vector2 position)
    {
        if (IsFinite(position))
            queued.Add(new RawEvent(RawKind.Move, id, position));
    }

    public void Release(int id, Vector2 position) => queued.Add(new RawEvent(RawKind.Release, id, position));

    public void Cancel(int id) => queued.Add(new RawEvent(RawKind.Cancel, id, default));

    /// <summary>True while the touch with this id is held (pressed and not yet released).</summary>
    public bool IsHeld(int id)
    {
        var index = IndexOf(id);
        return index >= 0 && touches[index].Phase is not (TouchPhase.Ended or TouchPhase.Cancelled);
    }

    internal void BeginFrame()
    {
        // Touches reported as ended last frame leave the list; the others stand still unless told otherwise.
        var write = 0;
        for (var i = 0; i < touchCount; i++)
        {
            var touch = touches[i];
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
                continue;
            touches[write++] = touch with { Phase = TouchPhase.Stationary };
        }
        touchCount = write;

        queued.InsertRange(0, deferred);
        deferred.Clear();
        for (var i = 0; i < queued.Count; i++)
            Apply(queued[i]);
        queued.Clear();
    }

    /// <summary>Begins a frame with recorded touches in place of what the backend reported.</summary>
    internal void BeginReplayedFrame(ReadOnlySpan<Touch> recorded)
    {
        queued.Clear();
        deferred.Clear();
        if (touches.Length < recorded.Length)
            Array.Resize(ref touches, recorded.Length);
        recorded.CopyTo(touches);
        touchCount = recorded.Length;
    }

    private void Apply(RawEvent raw)
    {
        var index = IndexOf(raw.Id);
        switch (raw.Kind)
        {
            case RawKind.Press:
                if (index >= 0)
                {
                    if (touches[index].Phase is TouchPhase.Ended or TouchPhase.Cancelled || touches[index].Phase == TouchPhase.Began)
                    {
                        deferred.Add(raw);
                        return;
                    }
                    touches[index] = touches[index] with { Position = raw.Position, Phase = TouchPhase.Moved };
                    return;
                }
                if (touchCount == touches.Length)
                    Array.Resize(ref touches, touches.Length * 2);
                touches[touchCount++] = new Touch(raw.Id, raw.Position, TouchPhase.Began);
                return;
            case RawKind.Move:
                if (index < 0)
                    return;
                if (touches[index].Phase is TouchPhase.Ended or TouchPhase.Cancelled)
                {
                    deferred.Add(raw);
                    return;
                }
                var phase = touches[index].Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved;
                touches[index] = touches[index] with { Position = raw.Position, Phase = phase };
                return;
            case RawKind.Release:
            case RawKind.Cancel:
                if (index < 0)
                    return;
                if (touches[index].Phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Cancelled)
                {
                    // Seen as began this frame: report the end on the next one.
                    deferred.Add(raw);
                    return;
                }
                var position = raw.Kind == RawKind.Release && IsFinite(raw.Position) ? raw.Position : touches[index].Position;
                touches[index] = touches[index] with
                {
                    Position = position,
                    Phase = raw.Kind == RawKind.Release ? TouchPhase.Ended : TouchPhase.Cancelled,
                };
                return;
        }
    }

    private static bool IsFinite(Vector2 position) => float.IsFinite(position.X) && float.IsFinite(position.Y);

    private int IndexOf(int id)
    {
        for (var i = 0; i < touchCount; i++)
        {
            if (touches[i].Id == id)
                return i;
        }
        return -1;
    }
}
