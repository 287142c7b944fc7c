namespace Ostravel.Engine;

/// <summary>A requested scene load; routines can wait for it.</summary>
public sealed class SceneLoadOperation : IAwaitable
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    public bool IsDone { get; internal set; }

    /// <summary>The scene that was loaded, once done.</summary>
    public Scene? Scene { get; internal set; }
}
