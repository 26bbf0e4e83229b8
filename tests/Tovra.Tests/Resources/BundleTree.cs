using System.Text;
using Tovra.Pack;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;

namespace Tovra.Tests.Resources;

/// <summary>Writes bundles into the packaged tree and the update overlay of a test run.</summary>
internal static class BundleTree
{
    public static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A bundle whose assets are texts named as given, each holding its bundle and asset name.</summary>
    public static void WriteTexts(string dir, string abName, params string[] assetNames) =>
        WriteText(dir, abName, assetNames.Select(asset => (asset, abName + ":" + asset)).ToArray());

    public static void WriteText(string dir, string abName, params (string Asset, string Text)[] assets)
    {
        var writer = new BundleWriter(abName);
        foreach (var (asset, text) in assets) writer.AddAsset(asset, AssetKind.Text, Text(text));
        Write(dir, abName, writer);
    }

    /// <summary>Scripts of one directory in their script bundle, as the store names bundle and assets; answers the bundle name.</summary>
    public static string WriteScripts(string dir, params (string Script, string Source)[] scripts)
    {
        var abName = BaseUtil.LuaAbName(AbLuaMgr.luaAbName, scripts[0].Script);
        var writer = new BundleWriter(abName);
        foreach (var (script, source) in scripts) writer.AddAsset(BaseUtil.ToAbResName(script), AssetKind.Text, Text(source));
        Write(dir, abName, writer);
        return abName;
    }

    /// <summary>A picture as the pack tool writes it: the texture, then a sprite of the same name.</summary>
    public static void WriteImage(string dir, string abName, string assetName)
    {
        var writer = new BundleWriter(abName);
        writer.AddAsset(assetName, AssetKind.Texture, TwoPixelPng());
        writer.AddAsset(assetName, AssetKind.Sprite, AssetFormats.Write(new SpriteData(assetName, [0, 0, 2, 1])));
        Write(dir, abName, writer);
    }

    /// <summary>A sprite sheet whose sprites come before their texture in the index.</summary>
    public static void WriteSpriteSheet(string dir, string abName)
    {
        var writer = new BundleWriter(abName);
        writer.AddAsset("left", AssetKind.Sprite, AssetFormats.Write(new SpriteData("sheet", [0, 0, 1, 1])));
        writer.AddAsset("right", AssetKind.Sprite, AssetFormats.Write(new SpriteData("sheet", [1, 0, 1, 1])));
        writer.AddAsset("sheet", AssetKind.Texture, TwoPixelPng());
        Write(dir, abName, writer);
    }

    private static byte[] TwoPixelPng() => AtlasPacker.EncodePng([255, 0, 0, 255, 0, 0, 255, 255], 2, 1);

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
