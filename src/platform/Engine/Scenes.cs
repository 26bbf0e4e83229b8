namespace Tovra.Platform.Engine;

/// <summary>
/// The loaded scenes, the active one (where new objects are placed) and the scene of objects kept
/// across scene changes. Scene content comes from the registered builders.
/// </summary>
public sealed class Scenes
{
    public const string FirstSceneName = "Untitled";
    public const string KeptSceneName = "KeptAcrossScenes";

    readonly List<Scene> _loaded = [];
    readonly List<SceneBuilder> _builders = [];
    readonly List<SceneLoadOp> _pendingLoads = [];
    readonly List<string> _buildOrder = [];
    readonly Scene _kept = new(KeptSceneName);
    Scene _active;
    Scene? _building;

    internal Scenes()
    {
        _active = new Scene(FirstSceneName);
        _loaded.Add(_active);
    }

    /// <summary>Raised after a scene was loaded, with the mode it was loaded in.</summary>
    public event Action<Scene, SceneLoadMode>? Loaded;

    public event Action<Scene>? Unloaded;

    public Scene Active => _active;

    /// <summary>The scene holding the objects kept across scene changes.</summary>
    public Scene Kept => _kept;

    public int LoadedCount => _loaded.Count;

    public Scene GetLoaded(int index) => _loaded[index];

    /// <summary>Where a new root object goes: the scene being built, else the active one.</summary>
    internal Scene Target => _building ?? _active;

    public Scene? GetByName(string name) => _loaded.Find(scene => scene.Name == name);

    /// <summary>The scene names in the order the game was built with; a scene's index here is its build index.</summary>
    public IReadOnlyList<string> BuildOrder => _buildOrder;

    public void SetBuildOrder(IEnumerable<string> names)
    {
        _buildOrder.Clear();
        _buildOrder.AddRange(names);
    }

    public void AddBuilder(SceneBuilder builder) => _builders.Add(builder);

    public bool RemoveBuilder(SceneBuilder builder) => _builders.Remove(builder);

    /// <summary>Creates an empty loaded scene; the active scene does not change.</summary>
    public Scene Create(string name)
    {
        var scene = new Scene(name);
        _loaded.Add(scene);
        return scene;
    }

    public bool SetActive(Scene scene)
    {
        if (!scene.IsLoaded || !_loaded.Contains(scene))
        {
            Log.Error("Scene '" + scene.Name + "' cannot be made active: it is not loaded");
            return false;
        }
        _active = scene;
        return true;
    }

    /// <summary>Loads the named scene now. Replacing unloads every other scene (their objects are destroyed at the
    /// end of the frame) and makes the new one active. Answers null, changing nothing, when no builder knows the name.</summary>
    public Scene? Load(string name, SceneLoadMode mode = SceneLoadMode.Replace)
    {
        var scene = new Scene(name);
        if (!Build(name, scene))
        {
            for (int i = scene.RootCount - 1; i >= 0; i--)
                EngineObject.DestroyImmediate(scene.GetRoot(i));
            Log.Error("Scene '" + name + "' could not be loaded: no scene builder knows it");
            return null;
        }
        if (mode == SceneLoadMode.Replace)
        {
            for (int i = _loaded.Count - 1; i >= 0; i--)
                UnloadCore(_loaded[i]);
        }
        _loaded.Add(scene);
        if (mode == SceneLoadMode.Replace)
            _active = scene;
        Loaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Loads the scene with that build index now, as <see cref="Load(string, SceneLoadMode)"/> does;
    /// answers null, changing nothing, for an index outside the build order.</summary>
    public Scene? Load(int buildIndex, SceneLoadMode mode = SceneLoadMode.Replace)
    {
        if ((uint)buildIndex >= (uint)_buildOrder.Count)
        {
            Log.Error("Scene index " + buildIndex + " could not be loaded: the build order has " + _buildOrder.Count + " scenes");
            return null;
        }
        return Load(_buildOrder[buildIndex], mode);
    }

    /// <summary>Loads the named scene at the start of the next frame; the operation completes with the scene (null on failure).</summary>
    public SceneLoadOp LoadAsync(string name, SceneLoadMode mode = SceneLoadMode.Replace)
    {
        var op = new SceneLoadOp(name, mode);
        _pendingLoads.Add(op);
        return op;
    }

    internal void RunPendingLoads()
    {
        if (_pendingLoads.Count == 0)
            return;
        var due = _pendingLoads.ToArray();
        _pendingLoads.Clear();
        foreach (var op in due)
            op.Finish(Load(op.SceneName, op.Mode));
    }

    /// <summary>Unloads a loaded scene, destroying its objects at the end of the frame. The last loaded scene stays.</summary>
    public bool Unload(Scene scene)
    {
        if (!_loaded.Contains(scene))
        {
            Log.Warning("Scene '" + scene.Name + "' is not loaded");
            return false;
        }
        if (_loaded.Count == 1)
        {
            Log.Warning("Scene '" + scene.Name + "' is the only loaded scene and cannot be unloaded");
            return false;
        }
        UnloadCore(scene);
        if (ReferenceEquals(_active, scene))
            _active = _loaded[0];
        return true;
    }

    public bool Unload(string name)
    {
        var scene = GetByName(name);
        if (scene is null)
        {
            Log.Warning("Scene '" + name + "' is not loaded");
            return false;
        }
        return Unload(scene);
    }

    /// <summary>Keeps the root of <paramref name="obj"/> (and so the object) alive across scene changes.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        var root = obj.Node.Root.SceneObject;
        var from = root.OwnScene;
        if (from is null || ReferenceEquals(from, _kept))
            return;
        from.RemoveRoot(root);
        _kept.AddRoot(root);
    }

    /// <summary>The kept scene first, then the loaded ones.</summary>
    internal Scene SearchOrder(int index) => index == 0 ? _kept : _loaded[index - 1];

    internal int SearchCount => _loaded.Count + 1;

    bool Build(string name, Scene scene)
    {
        var previous = _building;
        _building = scene;
        try
        {
            foreach (var builder in _builders)
            {
                if (builder(name, scene))
                    return true;
            }
            return false;
        }
        finally
        {
            _building = previous;
        }
    }

    void UnloadCore(Scene scene)
    {
        _loaded.Remove(scene);
        scene.IsLoaded = false;
        foreach (var root in scene.RootList)
            EngineObject.Destroy(root);
        Unloaded?.Invoke(scene);
    }
}
