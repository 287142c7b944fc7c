using Ostravel.Engine;

namespace Ostravel.Engine.Tests.Support;

/// <summary>Writes every hook it receives into a shared journal as "label:hook".</summary>
public class Probe : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "probe";

    /// <summary>Runs inside the frame hook, once.</summary>
    public Action<Probe>? OnFrameOnce { get; set; }

    public Action<Probe>? OnLateFrameOnce { get; set; }

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    protected override void OnCreate() => Note("create");

    protected override void OnEnable() => Note("enable");

    protected override void OnDisable() => Note("disable");

    protected override void OnFirstFrame() => Note("first");

    protected override void OnFrame()
    {
        Note("frame");
        var once = OnFrameOnce;
        OnFrameOnce = null;
        once?.Invoke(this);
    }

    protected override void OnLateFrame()
    {
        Note("late");
        var once = OnLateFrameOnce;
        OnLateFrameOnce = null;
        once?.Invoke(this);
    }

    protected override void OnPhysicsStep() => Note("physics");

    protected override void OnDestroy() => Note("destroy");

    protected override void OnApplicationPause(bool paused) => Note(paused ? "pause" : "resume");

    protected override void OnApplicationFocus(bool focused) => Note(focused ? "focus" : "blur");

    protected override void OnApplicationQuit() => Note("quit");

    /// <summary>Lets tests start routines from outside the component.</summary>
    public Routine Run(System.Collections.IEnumerator steps) => StartRoutine(steps);
}

[RunOrder(-10)]
public sealed class EarlyProbe : Probe;

[RunOrder(10)]
public sealed class LateProbe : Probe;

public sealed class PlainProbe : Probe;

public static class Build
{
    /// <summary>Makes a detached object with a probe, ready to be adopted by a scene.</summary>
    public static SceneObject WithProbe<T>(string label, List<string> journal, out T probe, Transform? parent = null) where T : Probe, new()
    {
        var sceneObject = new SceneObject(label);
        probe = sceneObject.AddComponent<T>();
        probe.Label = label;
        probe.Journal = journal;
        return sceneObject;
    }

    /// <summary>Only the journal entries with this hook, in order.</summary>
    public static List<string> Only(this List<string> journal, string hook) =>
        journal.Where(e => e.EndsWith(":" + hook, StringComparison.Ordinal)).ToList();
}
