namespace Ostravel.Movement;

/// <summary>
/// The four diagonal directions a ball can be launched in (x to the right, y up). Stored as 32-bit
/// integers, also in the save file; a value outside 0..3 launches as <see cref="upRight"/>.
/// </summary>
public enum BallLaunchTypes
{
    upRight = 0,
    upLeft = 1,
    downRight = 2,
    downLeft = 3,
}
