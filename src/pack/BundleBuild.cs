using Tovra.Platform.Bundles;

namespace Tovra.Pack;

/// <summary>
/// A bundle being built, with the source file behind each of its assets: before the bundle is written its
/// assets are loaded as the player would load them, and whatever the loaders refuse is recorded against the
/// file to mend (<paramref name="source"/> when no other file is behind the asset).
/// </summary>
public sealed class BundleBuild(string bundleName, string source)
{
    private readonly BundleWriter _writer = new(bundleName);
    private readonly Dictionary<(string, AssetKind), string> _sources = [];

    public void Add(string asset, AssetKind kind, byte[] bytes, string? from = null) => Add(asset, kind, _writer.AddFile(bytes), from);

    /// <summary>An asset whose data is streamed from <paramref name="path"/> when the bundle is written.</summary>
    public void AddFrom(string asset, AssetKind kind, string path) => Add(asset, kind, _writer.AddFileFrom(path), path);

    /// <summary>An asset whose data is a file added already (several assets may share one).</summary>
    public void Add(string asset, AssetKind kind, string file, string? from)
    {
        _writer.AddAsset(asset, kind, file);
        if (from is not null)
            _sources[(asset, kind)] = from;
    }

    public string AddFile(byte[] bytes) => _writer.AddFile(bytes);

    /// <summary>Writes the bundle to <paramref name="target"/> unless the player would refuse one of its assets.</summary>
    public void Finish(string target, PackFaults faults)
    {
        var problems = _writer.Check();
        foreach (var problem in problems)
            faults.Add(_sources.GetValueOrDefault((problem.Asset, problem.Kind), source), problem.Problem);
        if (problems.Count > 0)
            return;
        using var file = File.Create(target);
        _writer.WriteTo(file);
    }
}
