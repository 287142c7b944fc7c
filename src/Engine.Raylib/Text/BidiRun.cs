namespace Ostravel.Engine.Raylib;

/// <summary>
/// A stretch of a string shown in one direction: the characters <see cref="Start"/> ..
/// <see cref="Start"/> + <see cref="Length"/> of the logical text, with the embedding level they resolved to
/// (even is left to right, odd is right to left).
/// </summary>
public readonly record struct BidiRun(int Start, int Length, byte Level)
{
    public int End => Start + Length;

    public bool RightToLeft => (Level & 1) != 0;
}
