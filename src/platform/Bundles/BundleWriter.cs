using System.IO.Compression;

namespace Tovra.Platform.Bundles;

/// <summary>
/// Writes a bundle container: the index first, then the files. The same content always gives the same
/// bytes (fixed entry times), so an unchanged bundle keeps its md5 across builds. A file added by its path
/// is streamed from disk when the container is written, so large data never sits in memory whole.
/// </summary>
public sealed class BundleWriter(string bundleName)
{
    private static readonly DateTimeOffset FixedTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<BundleIndexEntry> _assets = [];
    private readonly List<(string Name, byte[]? Bytes, string? SourcePath)> _files = [];

    public string BundleName { get; } = bundleName;

    /// <summary>Adds a data file that one or more assets refer to; answers its container name.</summary>
    public string AddFile(byte[] bytes) => Add(bytes, null);

    /// <summary>Adds a data file read from <paramref name="sourcePath"/> when the container is written.</summary>
    public string AddFileFrom(string sourcePath) => Add(null, sourcePath);

    public void AddAsset(string name, AssetKind kind, string file) => _assets.Add(new BundleIndexEntry(name, kind, file));

    public void AddAsset(string name, AssetKind kind, byte[] bytes) => AddAsset(name, kind, AddFile(bytes));

    /// <summary>What the player's loaders would refuse in the assets added so far.</summary>
    public List<AssetProblem> Check() => BundleCheck.Check(_assets, FileBytes);

    public byte[] ToBytes()
    {
        var output = new MemoryStream();
        WriteTo(output);
        return output.ToArray();
    }

    public void WriteTo(Stream output)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        Write(zip, BundleIndex.EntryName, stream => stream.Write(new BundleIndex(BundleName, _assets).ToJson()));
        foreach (var (name, bytes, sourcePath) in _files)
            Write(zip, name, stream =>
            {
                if (bytes is not null)
                {
                    stream.Write(bytes);
                    return;
                }
                using var source = File.OpenRead(sourcePath!);
                source.CopyTo(stream);
            });
    }

    private string Add(byte[]? bytes, string? sourcePath)
    {
        var name = "files/" + _files.Count;
        _files.Add((name, bytes, sourcePath));
        return name;
    }

    private byte[] FileBytes(string name)
    {
        var (_, bytes, sourcePath) = _files.First(f => f.Name == name);
        return bytes ?? File.ReadAllBytes(sourcePath!);
    }

    private static void Write(ZipArchive zip, string name, Action<Stream> write)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = FixedTime;
        using var stream = entry.Open();
        write(stream);
    }
}
