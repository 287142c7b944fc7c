using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// The gamepad as the game sees it, one frame at a time: whether one is there (and whether it came or went this
/// frame), which buttons are held and which went down or up this frame, and where the sticks stand. Its state is
/// read from <see cref="Source"/> as each frame begins, or taken from a replay.
/// </summary>
public sealed class PadInput
{
    private static readonly int ButtonCount = Enum.GetValues<PadButton>().Length;

    private PadState current;
    private PadState previous;

    /// <summary>How many buttons a pad has for the game.</summary>
    internal static int Count => ButtonCount;

    /// <summary>Where the pad's state comes from; none (no pad ever) by default.</summary>
    public IPadSource? Source { get; set; }

    /// <summary>The pad's state this frame.</summary>
    public PadState State => current;

    /// <summary>The pad's state last frame, which this frame's edges are against.</summary>
    internal PadState StateBefore => previous;

    public bool IsConnected => current.Connected;

    /// <summary>True in the frame a pad came.</summary>
    public bool WasConnected => current.Connected && !previous.Connected;

    /// <summary>True in the frame the pad went.</summary>
    public bool WasLost => !current.Connected && previous.Connected;

    public bool IsHeld(PadButton button) => (current.Buttons & Bit(button)) != 0;

    public bool WasPressed(PadButton button) => (current.Buttons & ~previous.Buttons & Bit(button)) != 0;

    public bool WasReleased(PadButton button) => (previous.Buttons & ~current.Buttons & Bit(button)) != 0;

    /// <summary>Where a stick stands, each axis −1 to 1, up and right positive.</summary>
    public Vector2 Stick(PadStick stick) => stick == PadStick.Left
        ? new Vector2(PadState.AxisValue(current.LeftX), PadState.AxisValue(current.LeftY))
        : new Vector2(PadState.AxisValue(current.RightX), PadState.AxisValue(current.RightY));

    internal void BeginFrame() => Take(Checked(Source?.Read() ?? PadState.None));

    /// <summary>Begins a frame with a recorded state in place of what the source reports.</summary>
    internal void BeginReplayedFrame(PadState state) => Take(state);

    /// <summary>Where the pad stood before the next frame, as a replay from a scene load starts with it.</summary>
    internal void Restore(PadState state) => current = state;

    private void Take(PadState state)
    {
        previous = current;
        current = state;
    }

    // A pad not there holds nothing; bits for buttons the game does not know are dropped, and −32768 is −full.
    private static PadState Checked(PadState state)
    {
        if (!state.Connected)
            return PadState.None;
        var known = (1u << ButtonCount) - 1;
        return state with
        {
            Buttons = state.Buttons & known,
            LeftX = Axis(state.LeftX),
            LeftY = Axis(state.LeftY),
            RightX = Axis(state.RightX),
            RightY = Axis(state.RightY),
        };
    }

    private static short Axis(short axis) => axis < -PadState.AxisFull ? (short)-PadState.AxisFull : axis;

    private static uint Bit(PadButton button) => 1u << (int)button;
}
