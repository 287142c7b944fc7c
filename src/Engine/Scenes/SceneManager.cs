namespace Ostravel.Engine;

/// <summary>
/// The scenes of the build, by index, and loading them. A load requested during a frame replaces the
/// active scene at the end of that frame, after its destruction; objects kept across loads survive.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly List<(string Name, Action<Scene> Build)> definitions = new();
    private readonly List<SceneLoadOperation> pending = new();

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene(runtime, -1, "Untitled") { IsLoaded = true };
        KeptObjects = new Scene(runtime, -1, "Kept across loads") { IsLoaded = true };
    }

    /// <summary>The scene that is loaded now.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene KeptObjects { get; }

    public int SceneCountInBuild => definitions.Count;

    /// <summary>Adds a scene to the build; returns its build index.</summary>
    public int Add(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        definitions.Add((name, build));
        return definitions.Count - 1;
    }

    /// <summary>Loads the scene, replacing the active one: at once outside a frame, at the end of the frame inside one.</summary>
    public void LoadScene(int buildIndex)
    {
        var operation = Request(buildIndex);
        if (!runtime.InFrame)
            PerformPending();
        _ = operation;
    }

    /// <summary>Starts loading the scene; the returned operation is done once it has replaced the active scene.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => Request(buildIndex);

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject sceneObject)
    {
        if (sceneObject.Scene == KeptObjects)
            return;
        if (!sceneObject.IsLive)
            throw new InvalidOperationException($"'{sceneObject.Name}' must be in a loaded scene to be kept across loads.");
        if (sceneObject.Transform.Parent != null)
            sceneObject.Transform.SetParent(null);
        sceneObject.Scene?.RemoveRoot(sceneObject);
        KeptObjects.AddRoot(sceneObject);
        sceneObject.Transform.AssignScene(KeptObjects);
    }

    internal bool HasPending => pending.Count > 0;

    private SceneLoadOperation Request(int buildIndex)
    {
        if ((uint)buildIndex >= (uint)definitions.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"There is no scene with build index {buildIndex}; the build has {definitions.Count}.");
        var operation = new SceneLoadOperation(buildIndex);
        pending.Add(operation);
        return operation;
    }

    internal void PerformPending()
    {
        while (pending.Count > 0)
        {
            var operation = pending[0];
            pending.RemoveAt(0);
            Perform(operation);
        }
    }

    private void Perform(SceneLoadOperation operation)
    {
        var old = ActiveScene;
        for (var i = old.RootList.Count - 1; i >= 0; i--)
            old.RootList[i].Destroy();
        runtime.ProcessDestroyQueue();
        old.IsLoaded = false;
        runtime.ClearPools(old);
        runtime.Physics.StartAfreshIfEmpty();
        // The match the new scene holds starts here: a replay of it starts from what the run holds now.
        runtime.Recorder.TakeStartPoint();

        var (name, build) = definitions[operation.BuildIndex];
        var scene = new Scene(runtime, operation.BuildIndex, name);
        build(scene);
        ActiveScene = scene;
        scene.IsLoaded = true;
        runtime.InitializeScene(scene);
        runtime.Log.Line($"Loaded scene {name} (build index {operation.BuildIndex})");
        operation.Scene = scene;
        operation.IsDone = true;
    }
}
