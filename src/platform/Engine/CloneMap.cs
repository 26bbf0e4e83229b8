namespace Tovra.Platform.Engine;

/// <summary>Pairs each object and component of a cloned tree with its copy.</summary>
public sealed class CloneMap
{
    readonly Dictionary<EngineObject, EngineObject> _clones = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject clone) => _clones.Add(original, clone);

    /// <summary>The copy of <paramref name="original"/> when it belongs to the cloned tree, else <paramref name="original"/> itself.</summary>
    public T? Resolve<T>(T? original) where T : EngineObject =>
        original is not null && _clones.TryGetValue(original, out var clone) ? (T)clone : original;

    public bool Contains(EngineObject original) => _clones.ContainsKey(original);
}
