using Ostravel.Engine;
using Ostravel.Engine.Raylib;
using Ostravel.Game.Tests.Fixtures;
using Ostravel.UI.MenuTabs;

namespace Ostravel.App.Tests;

/// <summary>Named steps over a real window: a wait runs window frames, and a failure says what the window showed.</summary>
public static class WindowSteps
{
    /// <summary>A window frame at the usual display rate, which turns a wait's seconds into frames.</summary>
    public const float FrameTime = 1f / 60f;

    public static Scenario Of(DesktopHost host, Runtime runtime) =>
        new(() =>
            {
                if (!host.RunFrame())
                    throw new InvalidOperationException($"the window ended its loop after {host.FramesRun} frames");
            },
            () => (host.FramesRun, runtime.Time.TimeSinceStart), FrameTime, () => Seen(host, runtime));

    private static string Seen(DesktopHost host, Runtime runtime)
    {
        var menu = runtime.FindFirst<MenuUI>();
        var front = menu == null ? "no menu" : menu.FrontTab is { } tab ? $"front tab {tab.SceneObject.Name}{(menu.IsChanging ? ", changing" : "")}" : "no tab open";
        return $"{host.FramesRun} frames run, {front}, time scale {runtime.Time.TimeScale}, {runtime.Failures.Count} hook failures";
    }
}
