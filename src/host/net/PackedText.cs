using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;

namespace Tovra.Host.Net;

/// <summary>
/// Reads one text asset out of downloaded bundle bytes. The container is parsed on its own and never
/// opened as a bundle: opening would register it under its name, so it could collide with a bundle of
/// that name the resource manager holds open, or be seen among the open bundles while it is read.
/// </summary>
internal static class PackedText
{
    public enum Outcome
    {
        Found,
        NotABundle,
        NoSuchAsset,
    }

    /// <summary>The text of the text asset named <paramref name="assetName"/> (any case) in <paramref name="body"/>.</summary>
    public static Outcome Read(byte[] body, string assetName, string origin, out string text)
    {
        text = "";
        BundleArchive archive;
        try
        {
            archive = BundleArchive.Parse(body);
        }
        catch (InvalidDataException e)
        {
            Log.Error("the bundle " + origin + " cannot be opened: " + e.Message);
            return Outcome.NotABundle;
        }
        foreach (var entry in archive.Index.Assets)
        {
            if (entry.Kind != AssetKind.Text || !string.Equals(entry.Name, assetName, StringComparison.OrdinalIgnoreCase))
                continue;
            text = new TextAsset(entry.Name, archive.FileBytes(entry)).text;
            return Outcome.Found;
        }
        return Outcome.NoSuchAsset;
    }
}
