using StbImageSharp;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Audio;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Bundles;

/// <summary>Makes the engine object of an index entry from its packed bytes.</summary>
internal static class BundleAssetFactory
{
    public static Type TypeOf(AssetKind kind) => kind switch
    {
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Texture => typeof(Texture2D),
        AssetKind.Sprite => typeof(Sprite),
        AssetKind.Atlas => typeof(SpriteAtlas),
        AssetKind.Template => typeof(Template),
        AssetKind.Scene => typeof(SceneAsset),
        AssetKind.Shader => typeof(Shader),
        AssetKind.Material => typeof(Material),
        AssetKind.Audio => typeof(AudioClip),
        AssetKind.Animation => typeof(AnimationData),
        AssetKind.Skeleton => typeof(SkeletonData),
        AssetKind.Font => typeof(Font),
        AssetKind.Manifest => typeof(BundleManifest),
        AssetKind.Mesh => typeof(Mesh),
        AssetKind.SpriteAsset => typeof(SpriteAsset),
        _ => throw new InvalidDataException("unknown asset kind " + kind),
    };

    /// <summary>Kinds whose asset is its packed bytes as they are: loading them checks nothing.</summary>
    public static bool KeepsBytes(AssetKind kind) =>
        kind is AssetKind.Text or AssetKind.Audio or AssetKind.Animation or AssetKind.Skeleton or AssetKind.Font;

    /// <summary>
    /// Makes the asset of an entry. <paramref name="textureOf"/> finds a texture of the same bundle by name. With
    /// <paramref name="checkOnly"/> the asset is made to be looked at and dropped: atlases and shaders are not
    /// added to the registries where the engine finds them, and a material's textures are not looked up.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes do not hold a valid asset of the entry's kind.</exception>
    /// <exception cref="TemplateException">A template or scene has faults.</exception>
    public static EngineObject Create(BundleIndexEntry entry, byte[] bytes, ImageResult? decoded, Func<string, Texture2D> textureOf, bool checkOnly = false) => entry.Kind switch
    {
        AssetKind.Text => new TextAsset(entry.Name, bytes),
        AssetKind.Texture => Texture2D.FromImage(entry.Name, decoded ?? Texture2D.DecodeImage(bytes)),
        AssetKind.Sprite => SpriteOf(entry, AssetFormats.Read<SpriteData>(bytes), textureOf),
        AssetKind.Atlas => AtlasOf(entry, AssetFormats.Read<AtlasData>(bytes), textureOf, register: !checkOnly),
        AssetKind.Template => new Template(entry.Name, TemplateDocument.ParseTemplate(entry.Name, bytes)),
        AssetKind.Scene => new SceneAsset(entry.Name, TemplateDocument.ParseScene(entry.Name, bytes)),
        AssetKind.Shader => ShaderOf(AssetFormats.Read<ShaderData>(bytes), register: !checkOnly),
        AssetKind.Material => Material.FromData(entry.Name, AssetFormats.Read<MaterialData>(bytes),
            value => !checkOnly && TemplateReference.From(value) is AssetReference r ? AssetReferences.Find(r, typeof(Texture2D)) as Texture2D : null),
        AssetKind.Audio => new AudioClip(entry.Name, bytes),
        AssetKind.Animation => new AnimationData(entry.Name, bytes),
        AssetKind.Skeleton => new SkeletonData(entry.Name, bytes),
        AssetKind.Font => new Font(entry.Name, bytes),
        AssetKind.Manifest => BundleManifest.Parse(bytes),
        AssetKind.Mesh => MeshData.Read(entry.Name, bytes),
        AssetKind.SpriteAsset => SpriteAssetOf(entry, AssetFormats.Read<SpriteAssetData>(bytes), textureOf),
        _ => throw new InvalidDataException("unknown asset kind " + entry.Kind),
    };

    public static InvalidDataException MissingTexture(string name) => new("the bundle has no texture " + name);

    private static Sprite SpriteOf(BundleIndexEntry entry, SpriteData data, Func<string, Texture2D> textureOf) =>
        Sprite.FromData(entry.Name, data, textureOf(data.Texture));

    private static SpriteAsset SpriteAssetOf(BundleIndexEntry entry, SpriteAssetData data, Func<string, Texture2D> textureOf) =>
        SpriteAsset.FromData(entry.Name, data, textureOf(data.Texture));

    private static SpriteAtlas AtlasOf(BundleIndexEntry entry, AtlasData data, Func<string, Texture2D> textureOf, bool register)
    {
        var atlas = SpriteAtlas.FromData(entry.Name, data, textureOf(data.Texture));
        if (register)
            SpriteAtlasRegistry.Add(atlas);
        return atlas;
    }

    private static Shader ShaderOf(ShaderData data, bool register)
    {
        var shader = new Shader(data);
        if (register)
            Shader.Add(shader);
        return shader;
    }
}
