using System.IO.Compression;
using System.IO.Hashing;

namespace Tovra.Platform.Bundles;

/// <summary>
/// The parsed content of a bundle container: its index and every file, inflated and checked.
/// Built off the main thread by asynchronous opens, so it touches no engine state.
/// </summary>
public sealed class BundleArchive
{
    private const long MaxEntryLength = 1L << 30;

    private readonly Dictionary<string, byte[]> _files;

    public BundleIndex Index { get; }

    private BundleArchive(BundleIndex index, Dictionary<string, byte[]> files)
    {
        Index = index;
        _files = files;
    }

    public byte[] FileBytes(BundleIndexEntry entry) => _files[entry.File];

    /// <exception cref="InvalidDataException">The bytes are no container, are cut short or corrupt, or the index names a missing file.</exception>
    public static BundleArchive Parse(byte[] bytes)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            foreach (var entry in zip.Entries)
            {
                // The recorded size comes from the file itself: refuse sizes no bundle of this program has.
                if (entry.Length > MaxEntryLength)
                    throw new InvalidDataException($"the entry {entry.FullName} claims {entry.Length} bytes");
                using var source = entry.Open();
                var content = new byte[entry.Length];
                source.ReadExactly(content);
                if (source.ReadByte() != -1)
                    throw new InvalidDataException("the entry " + entry.FullName + " is longer than recorded");
                // The zip reader checks no checksum itself; a stored entry would otherwise pass any change.
                if (Crc32.HashToUInt32(content) != entry.Crc32)
                    throw new InvalidDataException("the entry " + entry.FullName + " fails its checksum");
                files[entry.FullName] = content;
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException("the container is truncated or corrupt: " + e.Message);
        }

        if (!files.TryGetValue(BundleIndex.EntryName, out var indexBytes))
            throw new InvalidDataException("the container has no " + BundleIndex.EntryName);
        var index = BundleIndex.Parse(indexBytes);
        foreach (var entry in index.Assets)
            if (!files.ContainsKey(entry.File))
                throw new InvalidDataException("the index names the missing file " + entry.File + " for the asset " + entry.Name);
        return new BundleArchive(index, files);
    }
}
