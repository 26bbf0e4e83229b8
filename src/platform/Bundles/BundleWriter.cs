using System.IO.Compression;

namespace Tovra.Platform.Bundles;

/// <summary>
/// Writes a bundle container: the index first, then the files. The same content always gives the same
/// bytes (fixed entry times), so an unchanged bundle keeps its md5 across builds.
/// </summary>
public sealed class BundleWriter(string bundleName)
{
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<BundleIndexEntry> _assets = [];
    private readonly List<(string Name, byte[] Bytes)> _files = [];

    public string BundleName { get; } = bundleName;

    /// <summary>Adds a data file that one or more assets refer to; answers its container name.</summary>
    public string AddFile(byte[] bytes)
    {
        var name = "files/" + _files.Count;
        _files.Add((name, bytes));
        return name;
    }

    public void AddAsset(string name, AssetKind kind, string file) => _assets.Add(new BundleIndexEntry(name, kind, file));

    public void AddAsset(string name, AssetKind kind, byte[] bytes) => AddAsset(name, kind, AddFile(bytes));

    public byte[] ToBytes()
    {
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(zip, BundleIndex.EntryName, new BundleIndex(BundleName, _assets).ToJson());
            foreach (var (name, bytes) in _files)
                Write(zip, name, bytes);
        }
        return output.ToArray();
    }

    private static void Write(ZipArchive zip, string name, byte[] bytes)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }
}
