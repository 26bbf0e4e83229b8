using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Bundles;

/// <summary>
/// The table of every bundle with its direct dependencies, kept as the asset "manifest" of the bundle "data".
/// All dependencies come deepest first (a bundle's own dependencies before it), each once, in the order the
/// direct dependencies are listed; dependency cycles end where they close. <see cref="FindCycle"/> finds such a
/// circle for the tool that writes the table, which refuses it: no order opens each bundle after its dependencies.
/// </summary>
public sealed class BundleManifest : EngineObject
{
    public const string AssetName = "manifest";

    private readonly string[] _bundles;
    private readonly Dictionary<string, string[]> _direct;
    private readonly Dictionary<string, string[]> _all = new(StringComparer.Ordinal);

    private BundleManifest(string[] bundles, Dictionary<string, string[]> direct)
    {
        Name = AssetName;
        _bundles = bundles;
        _direct = direct;
    }

    /// <exception cref="InvalidDataException">The table is not valid, or a bundle depends on a bundle it does not list.</exception>
    public static BundleManifest Parse(byte[] utf8)
    {
        var data = AssetFormats.Read<ManifestData>(utf8);
        var direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var bundle in data.Bundles)
            if (!direct.TryAdd(bundle.Name, bundle.Dependencies.ToArray()))
                throw new InvalidDataException("the manifest lists the bundle " + bundle.Name + " twice");
        foreach (var bundle in data.Bundles)
            foreach (var dependency in bundle.Dependencies)
                if (!direct.ContainsKey(dependency))
                    throw new InvalidDataException($"the bundle {bundle.Name} depends on the unknown bundle {dependency}");
        return new BundleManifest(data.Bundles.Select(b => b.Name).ToArray(), direct);
    }

    /// <summary>The first circle of dependencies in the listed order (its first bundle repeated at the end), or null.</summary>
    public static IReadOnlyList<string>? FindCycle(ManifestData data)
    {
        var direct = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var bundle in data.Bundles)
            direct.TryAdd(bundle.Name, bundle.Dependencies);
        var finished = new HashSet<string>(StringComparer.Ordinal);
        var chain = new List<string>();
        foreach (var bundle in data.Bundles)
            if (CycleFrom(bundle.Name, direct, chain, finished) is { } cycle)
                return cycle;
        return null;
    }

    private static List<string>? CycleFrom(string bundle, Dictionary<string, List<string>> direct, List<string> chain, HashSet<string> finished)
    {
        var at = chain.IndexOf(bundle);
        if (at >= 0)
            return [.. chain.Skip(at), bundle];
        if (finished.Contains(bundle))
            return null;
        chain.Add(bundle);
        foreach (var dependency in direct.GetValueOrDefault(bundle) ?? [])
            if (CycleFrom(dependency, direct, chain, finished) is { } cycle)
                return cycle;
        chain.RemoveAt(chain.Count - 1);
        finished.Add(bundle);
        return null;
    }

    public string[] GetAllBundles() => (string[])_bundles.Clone();

    public string[] GetDirectDependencies(string bundle) =>
        _direct.TryGetValue(bundle, out var direct) ? (string[])direct.Clone() : [];

    public string[] GetAllDependencies(string bundle)
    {
        if (!_all.TryGetValue(bundle, out var all))
        {
            var order = new List<string>();
            var seen = new HashSet<string>(StringComparer.Ordinal) { bundle };
            Visit(bundle, seen, order);
            _all[bundle] = all = order.ToArray();
        }
        return (string[])all.Clone();
    }

    private void Visit(string bundle, HashSet<string> seen, List<string> order)
    {
        if (!_direct.TryGetValue(bundle, out var direct))
            return;
        foreach (var dependency in direct)
            if (seen.Add(dependency))
            {
                Visit(dependency, seen, order);
                order.Add(dependency);
            }
    }
}
