using StbImageSharp;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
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
        _ => throw new InvalidDataException("unknown asset kind " + kind),
    };

    /// <exception cref="InvalidDataException">The bytes do not hold a valid asset of the entry's kind.</exception>
    public static EngineObject Create(Bundle bundle, BundleIndexEntry entry, byte[] bytes, ImageResult? decoded) => entry.Kind switch
    {
        AssetKind.Text => new TextAsset(entry.Name, bytes),
        AssetKind.Texture => Texture2D.FromImage(entry.Name, decoded ?? Texture2D.DecodeImage(bytes)),
        AssetKind.Sprite => SpriteOf(bundle, entry, AssetFormats.Read<SpriteData>(bytes)),
        AssetKind.Atlas => AtlasOf(bundle, entry, AssetFormats.Read<AtlasData>(bytes)),
        AssetKind.Template => new Template(entry.Name, TemplateDocument.ParseTemplate(entry.Name, bytes)),
        AssetKind.Scene => new SceneAsset(entry.Name, TemplateDocument.ParseScene(entry.Name, bytes)),
        AssetKind.Shader => AddShader(new Shader(AssetFormats.Read<ShaderData>(bytes))),
        AssetKind.Material => Material.FromData(entry.Name, AssetFormats.Read<MaterialData>(bytes),
            value => TemplateReference.From(value) is AssetReference r ? AssetReferences.Find(r, typeof(Texture2D)) as Texture2D : null),
        AssetKind.Audio => new AudioClip(entry.Name, bytes),
        AssetKind.Animation => new AnimationData(entry.Name, bytes),
        AssetKind.Skeleton => new SkeletonData(entry.Name, bytes),
        AssetKind.Font => new Font(entry.Name, bytes),
        AssetKind.Manifest => BundleManifest.Parse(bytes),
        AssetKind.Mesh => MeshData.Read(entry.Name, bytes),
        _ => throw new InvalidDataException("unknown asset kind " + entry.Kind),
    };

    private static Texture2D TextureOf(Bundle bundle, string name)
    {
        var index = bundle.IndexOf(name, typeof(Texture2D));
        return index >= 0 && bundle.Load(index, null) is Texture2D texture
            ? texture
            : throw new InvalidDataException("the bundle has no texture " + name);
    }

    private static Sprite SpriteOf(Bundle bundle, BundleIndexEntry entry, SpriteData data) =>
        Sprite.FromData(entry.Name, data, TextureOf(bundle, data.Texture));

    private static SpriteAtlas AtlasOf(Bundle bundle, BundleIndexEntry entry, AtlasData data)
    {
        var atlas = SpriteAtlas.FromData(entry.Name, data, TextureOf(bundle, data.Texture));
        SpriteAtlasRegistry.Add(atlas);
        return atlas;
    }

    private static Shader AddShader(Shader shader)
    {
        Shader.Add(shader);
        return shader;
    }
}
