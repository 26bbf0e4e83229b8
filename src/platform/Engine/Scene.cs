/*
 * Keeps an ordered list of root objects and each root's OwnScene in step with it: AddRoot sets the
 * link and RemoveRoot clears it, but only for an object that was in this list.
 */
namespace Tovra.Platform.Engine;

/// <summary>A named set of root objects.</summary>
public sealed class Scene
{
    static int _lastHandle;
    readonly List<SceneObject> _roots = [];

    internal Scene(string name)
    {
        Name = name;
        // Handles count up from 1 across all scenes, so two scenes with the same name still
        // differ.
        Handle = Interlocked.Increment(ref _lastHandle);
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => _roots.Count;

    public SceneObject GetRoot(int index) => _roots[index];

    /// <summary>Fills <paramref name="results"/> (cleared first) with the root objects in order.</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    internal List<SceneObject> RootList => _roots;

    internal void AddRoot(SceneObject obj)
    {
        obj.OwnScene = this;
        _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj)
    {
        if (_roots.Remove(obj))
            obj.OwnScene = null;
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj))
            return;
        // The index applies after the removal: moving A in A, B, C to 5 clamps to 2 and gives B,
        // C, A.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => Name;
}
