using System.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;

namespace Tovra.Tests.Resources;

/// <summary>Writes bundles into the packaged tree and the update overlay of a test run.</summary>
internal static class BundleTree
{
    public static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A bundle whose assets are texts named as given.</summary>
    public static void WriteTexts(string dir, string abName, params string[] assetNames)
    {
        var writer = new BundleWriter(abName);
        foreach (var asset in assetNames) writer.AddAsset(asset, AssetKind.Text, Text(abName + ":" + asset));
        Write(dir, abName, writer);
    }

    public static void Write(string dir, string abName, BundleWriter writer)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(dir + abName, writer.ToBytes());
    }

    /// <summary>The manifest bundle "data": each bundle with its direct dependencies.</summary>
    public static void WriteManifest(string dir, params (string Bundle, string[] Deps)[] bundles)
    {
        var data = new ManifestData(bundles.Select(b => new ManifestBundleData(b.Bundle, [.. b.Deps])).ToList());
        var writer = new BundleWriter("data");
        writer.AddAsset(BundleManifest.AssetName, AssetKind.Manifest, AssetFormats.Write(data));
        Write(dir, "data", writer);
    }
}
