namespace Ostravel.Engine.Raylib;

/// <summary>Frames the window runs in place of the game's own loop, such as a replay being watched.</summary>
public interface IWindowFrames
{
    /// <summary>One window frame that lasted <paramref name="realSeconds"/>; false closes the window.</summary>
    bool Advance(float realSeconds);

    /// <summary>The runtime the window draws this frame.</summary>
    Runtime Shown { get; }

    /// <summary>Where the window's mouse goes while these frames run (touch 0, window pixels); null when they take none.</summary>
    TouchInput? Pointer => null;

    /// <summary>How the shown screen goes into a window of this size.</summary>
    ScreenFit FitInto(int windowWidth, int windowHeight) => ScreenFit.Of(Shown.Screen, windowWidth, windowHeight);
}
