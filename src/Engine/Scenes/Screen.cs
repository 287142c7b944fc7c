using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// The window's size in pixels and the viewport the game draws into: the largest rectangle of the
/// target aspect that fits, centred, with bars on the other axis. The game asks for full screen here; the
/// window host honours the request, the headless host only records it.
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

    /// <summary>Whether the game wants the window to fill the monitor.</summary>
    public bool IsFullScreen { get; private set; }

    /// <summary>True from a change of <see cref="IsFullScreen"/> until the host takes it.</summary>
    public bool FullScreenChangePending { get; private set; }

    /// <summary>Asks for full screen or a window; the window host carries it out as the next frame begins.</summary>
    public void RequestFullScreen(bool fullScreen)
    {
        if (fullScreen == IsFullScreen)
            return;
        IsFullScreen = fullScreen;
        FullScreenChangePending = true;
    }

    /// <summary>Switches between full screen and a window.</summary>
    public void ToggleFullScreen() => RequestFullScreen(!IsFullScreen);

    /// <summary>For the host: true once per change asked for, with the state to put the window in.</summary>
    public bool TakeFullScreenChange(out bool fullScreen)
    {
        fullScreen = IsFullScreen;
        if (!FullScreenChangePending)
            return false;
        FullScreenChangePending = false;
        return true;
    }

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
