namespace Ostravel.Engine.Raylib;

/// <summary>Where the rewarded video's parts are drawn, in screen pixels.</summary>
/// <param name="Picture">The clip's box.</param>
/// <param name="Track">The progress bar's track under it.</param>
/// <param name="Caption">The line of text under the track.</param>
/// <param name="Counter">The seconds left, over the picture.</param>
/// <param name="Close">The box around the close control's circle.</param>
public readonly record struct VideoLayout(ScreenRect Picture, ScreenRect Track, ScreenRect Caption, ScreenRect Counter, ScreenRect Close);
