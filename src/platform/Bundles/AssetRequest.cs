using StbImageSharp;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Bundles;

/// <summary>
/// An asynchronous asset load: pictures are decoded on a worker, the assets made on the main thread.
/// <see cref="Asset"/> is the first asset (null when none was found), <see cref="AllAssets"/> all of them.
/// </summary>
public sealed class AssetRequest : AsyncOp
{
    internal AssetRequest(Bundle bundle, int[] indices)
    {
        var archive = bundle.Archive;
        RequestPump.Attach();
        Task.Run(() =>
        {
            var pictures = indices.Select(i => Decode(archive, i)).ToArray();
            RequestPump.Post(() =>
            {
                if (bundle)
                    AllAssets = indices.Select((index, i) => bundle.Load(index, pictures[i])).OfType<EngineObject>().ToArray();
                else
                    Log.Error($"the bundle {bundle.Name} was closed before its assets were loaded");
                Complete();
            });
        });
    }

    public EngineObject? Asset => AllAssets.Length > 0 ? AllAssets[0] : null;

    public EngineObject[] AllAssets { get; private set; } = [];

    private static ImageResult? Decode(BundleArchive archive, int index)
    {
        var entry = archive.Index.Assets[index];
        if (entry.Kind != AssetKind.Texture)
            return null;
        try
        {
            return Assets.Texture2D.DecodeImage(archive.FileBytes(entry));
        }
        catch (InvalidDataException)
        {
            // Decoded again on the main thread, which logs the failure with the bundle's name.
            return null;
        }
    }
}
