using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// The window's size in pixels and the viewport the game draws into: the largest rectangle of the
/// target aspect that fits, centred, with bars on the other axis.
/// </summary>
public sealed class Screen
{
    public Screen(int width, int height, float targetAspect = 9f / 16f)
    {
        TargetAspect = targetAspect;
        Resize(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Width over height of the playfield view.</summary>
    public float TargetAspect { get; }

    /// <summary>Left, top, width and height of the letterboxed viewport in pixels.</summary>
    public Vector4 Viewport { get; private set; }

    /// <summary>Sets a new window size. A size of nothing keeps a one-pixel viewport so conversions stay finite.</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        float w = Width, h = Height;
        if (w / h > TargetAspect)
        {
            var vw = h * TargetAspect;
            Viewport = new Vector4((w - vw) / 2f, 0f, vw, h);
        }
        else
        {
            var vh = w / TargetAspect;
            Viewport = new Vector4(0f, (h - vh) / 2f, w, vh);
        }
    }
}
