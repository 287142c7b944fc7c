namespace Ostravel.Engine;

/// <summary>
/// A gamepad's buttons by where they sit, whatever the maker prints on them: the face buttons by compass point
/// (South is A on most pads), the d-pad, the shoulders, and the two middle buttons.
/// </summary>
public enum PadButton
{
    South,
    East,
    West,
    North,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
    Start,
    Back,
    LeftTrigger,
    RightTrigger,
}
