using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovra.Platform.Bundles;

/// <summary>One asset of a bundle: its name, what it is, and the container file holding its data.</summary>
public sealed record BundleIndexEntry(string Name, AssetKind Kind, string File);

/// <summary>
/// The first entry of every bundle container ("index.json"): the bundle's own name and its assets in order.
/// </summary>
public sealed record BundleIndex(string Bundle, IReadOnlyList<BundleIndexEntry> Assets)
{
    public const string EntryName = "index.json";
    public const int FormatVersion = 1;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        WriteIndented = true,
    };

    private sealed record Document(int Format, string? Bundle, List<BundleIndexEntry>? Assets);

    public byte[] ToJson() =>
        JsonSerializer.SerializeToUtf8Bytes(new Document(FormatVersion, Bundle, Assets.ToList()), Options);

    /// <exception cref="InvalidDataException">The text is not an index of a format this build reads.</exception>
    public static BundleIndex Parse(ReadOnlySpan<byte> json)
    {
        Document? doc;
        try
        {
            doc = JsonSerializer.Deserialize<Document>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the index is not valid: " + e.Message);
        }
        if (doc is null || doc.Format != FormatVersion)
            throw new InvalidDataException("the index has an unknown format " + doc?.Format);
        if (string.IsNullOrEmpty(doc.Bundle))
            throw new InvalidDataException("the index names no bundle");
        var assets = doc.Assets ?? [];
        foreach (var entry in assets)
            if (entry is null || string.IsNullOrEmpty(entry.Name) || string.IsNullOrEmpty(entry.File))
                throw new InvalidDataException("an index entry lacks its name or file");
        return new BundleIndex(doc.Bundle, assets);
    }
}
