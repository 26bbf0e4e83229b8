using StbImageSharp;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Bundles;

namespace Tovra.Pack;

/// <summary>Builds the bundle of one resource of Reses/.</summary>
public static class ResourceBundleBuilder
{
    private sealed record SpriteSettings(float[]? Pivot = null, float[]? Border = null, float PixelsPerUnit = 100f);

    /// <summary>An atlas as a person writes it: rectangles [x, y, w, h] measured from the picture's top-left corner.</summary>
    private sealed record AtlasSource(List<AtlasSpriteData> Sprites, float PixelsPerUnit = 100f);

    public static byte[] Build(ResourceItem item, string bundleName)
    {
        var writer = new BundleWriter(bundleName);
        var bytes = File.ReadAllBytes(item.Main.FullPath);
        switch (item.Type)
        {
            case ResourceType.Template:
                TemplateDocument.ParseTemplate(item.Main.FullPath, bytes);
                writer.AddAsset(item.AssetName, AssetKind.Template, bytes);
                break;
            case ResourceType.Scene:
                TemplateDocument.ParseScene(item.Main.FullPath, bytes);
                writer.AddAsset(item.AssetName, AssetKind.Scene, bytes);
                break;
            case ResourceType.Material:
                AssetFormats.Read<MaterialData>(bytes);
                writer.AddAsset(item.AssetName, AssetKind.Material, bytes);
                break;
            case ResourceType.Mesh:
                MeshData.Read(item.AssetName, bytes);
                writer.AddAsset(item.AssetName, AssetKind.Mesh, bytes);
                break;
            case ResourceType.Image:
                AddImage(writer, item, bytes);
                break;
            case ResourceType.Atlas:
                AddAtlas(writer, item, bytes);
                break;
            case ResourceType.FolderAtlas:
                AddFolderAtlas(writer, item);
                break;
            default:
                writer.AddAsset(item.AssetName, RawKind(item.Type), bytes);
                break;
        }
        return writer.ToBytes();
    }

    private static AssetKind RawKind(ResourceType type) => type switch
    {
        ResourceType.Animation => AssetKind.Animation,
        ResourceType.Skeleton => AssetKind.Skeleton,
        ResourceType.Font => AssetKind.Font,
        ResourceType.Audio => AssetKind.Audio,
        _ => AssetKind.Text,
    };

    private static void AddImage(BundleWriter writer, ResourceItem item, byte[] bytes)
    {
        var image = Decode(bytes);
        var settings = item.Inputs.Count > 1 ? ReadSettings(item.Inputs[1]) : new SpriteSettings();
        var texture = writer.AddFile(bytes);
        writer.AddAsset(item.AssetName, AssetKind.Texture, texture);
        var sprite = new SpriteData(item.AssetName, [0, 0, image.Width, image.Height], settings.Pivot, settings.Border, settings.PixelsPerUnit);
        writer.AddAsset(item.AssetName, AssetKind.Sprite, AssetFormats.Write(sprite));
    }

    private static SpriteSettings ReadSettings(SourceFile file)
    {
        try
        {
            return AssetFormats.Read<SpriteSettings>(File.ReadAllBytes(file.FullPath));
        }
        catch (InvalidDataException e)
        {
            throw new PackException(file.FullPath, e.Message);
        }
    }

    private static void AddAtlas(BundleWriter writer, ResourceItem item, byte[] json)
    {
        var source = AssetFormats.Read<AtlasSource>(json);
        var pictureBytes = File.ReadAllBytes(item.Inputs[1].FullPath);
        var picture = Decode(pictureBytes, item.Inputs[1].FullPath);
        var sprites = source.Sprites.Select(s =>
        {
            if (s.Rect.Length != 4 || s.Rect[0] < 0 || s.Rect[1] < 0 || s.Rect[0] + s.Rect[2] > picture.Width || s.Rect[1] + s.Rect[3] > picture.Height)
                throw new PackException(item.Main.FullPath, $"the sprite {s.Name} is not inside the {picture.Width}x{picture.Height} picture");
            return s with { Rect = [s.Rect[0], picture.Height - s.Rect[1] - s.Rect[3], s.Rect[2], s.Rect[3]] };
        }).ToList();
        AddAtlasAssets(writer, item, pictureBytes, sprites, source.PixelsPerUnit);
    }

    private static void AddFolderAtlas(BundleWriter writer, ResourceItem item)
    {
        var pictures = item.Inputs
            .Select(f => (Path.GetFileNameWithoutExtension(f.RelativePath), Decode(File.ReadAllBytes(f.FullPath), f.FullPath)))
            .ToList();
        var (png, placed) = AtlasPacker.Pack(pictures);
        var sprites = placed.Select(p => new AtlasSpriteData(p.Name, [p.X, p.Y, p.Width, p.Height])).ToList();
        AddAtlasAssets(writer, item, png, sprites, 100f);
    }

    private static void AddAtlasAssets(BundleWriter writer, ResourceItem item, byte[] png, List<AtlasSpriteData> sprites, float pixelsPerUnit)
    {
        var atlasName = AtlasNameOf(item);
        var textureName = atlasName + ".png";
        writer.AddAsset(textureName, AssetKind.Texture, png);
        writer.AddAsset(atlasName, AssetKind.Atlas, AssetFormats.Write(new AtlasData(textureName, sprites, pixelsPerUnit)));
        foreach (var s in sprites)
            writer.AddAsset(s.Name, AssetKind.Sprite, AssetFormats.Write(new SpriteData(textureName, s.Rect, s.Pivot, s.Border, pixelsPerUnit)));
    }

    /// <summary>The atlas's name, as the engine's atlas requests name it: its resource path's file name without ".spriteatlas".</summary>
    public static string AtlasNameOf(ResourceItem item) => item.AssetName[..^ResourceCatalog.AtlasExtension.Length];

    private static ImageResult Decode(byte[] bytes, string? file = null)
    {
        try
        {
            return ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            var problem = "not a picture that can be decoded: " + e.Message;
            throw file is null ? new InvalidDataException(problem) : new PackException(file, problem);
        }
    }
}
