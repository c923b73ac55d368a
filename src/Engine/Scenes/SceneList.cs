namespace PlankRacers.Engine;

/// <summary>One scene of the build: a name and the function that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Runtime> Build);

/// <summary>
/// The build's scenes in order (index 0 is the start-up scene). <see cref="Load"/> takes effect at
/// the end of the frame: everything not kept across scenes is destroyed, then the new scene is built
/// with creation deferred until all of its objects exist.
/// </summary>
public sealed class SceneList
{
    private readonly List<SceneDefinition> scenes = new();
    private readonly Runtime runtime;
    private int pending = -1;

    internal SceneList(Runtime runtime) { this.runtime = runtime; }

    public int Count => scenes.Count;
    public int ActiveIndex { get; private set; } = -1;
    public string? ActiveName => ActiveIndex >= 0 ? scenes[ActiveIndex].Name : null;
    public bool IsLoadPending => pending >= 0;

    /// <summary>Raised after a scene was built and its objects created.</summary>
    public event Action<int>? Loaded;

    public SceneDefinition this[int index] => scenes[index];

    public void Add(string name, Action<Runtime> build) => scenes.Add(new SceneDefinition(name, build));

    public void Clear() { scenes.Clear(); ActiveIndex = -1; pending = -1; }

    /// <summary>Asks for scene <paramref name="index"/> at the end of the frame; a later request in the same frame wins.</summary>
    public void Load(int index)
    {
        if (index < 0 || index >= scenes.Count)
        {
            runtime.Log.Error($">>> ERROR : scene {index} does not exist (the build has {scenes.Count})");
            return;
        }
        pending = index;
    }

    /// <summary>Loads at once (used by hosts for the first scene).</summary>
    public void LoadNow(int index)
    {
        Load(index);
        ApplyPending();
    }

    internal void ApplyPending()
    {
        if (pending < 0) return;
        int index = pending;
        pending = -1;
        runtime.Objects.DestroySceneObjects();
        ActiveIndex = index;
        runtime.Lifecycle.BeginDefer();
        try { scenes[index].Build(runtime); }
        catch (Exception e) { runtime.Log.Exception(e, $"building scene {index} '{scenes[index].Name}'"); }
        finally { runtime.Lifecycle.EndDefer(); }
        runtime.Log.Info($"Scene {index} '{scenes[index].Name}' loaded");
        Loaded?.Invoke(index);
    }
}
