/*
 * Turns one sorted resource into the assets of one bundle. Build picks the steps by resource type,
 * gathers assets in a BundleBuild and finishes it to the target path. Plain types are added
 * straight from their file, while images, atlases and emoji are decoded or composed first. The
 * methods rely on the input order that ResourceCatalog sets: the main file first, then an image's
 * settings or an atlas's picture. Content that cannot be parsed or decoded here ends the build
 * with a PackException naming the source file.
 */
using StbImageSharp;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;

namespace Tovra.Pack;

/// <summary>Builds the bundle of one resource of Reses/.</summary>
public static class ResourceBundleBuilder
{
    /// <summary>
    /// With no settings file these defaults apply whole: a null pivot and border are passed on as
    /// null, and 100 pixels make one unit.
    /// </summary>
    private sealed record SpriteSettings(float[]? Pivot = null, float[]? Border = null, float PixelsPerUnit = 100f);

    /// <summary>An atlas as a person writes it: rectangles [x, y, w, h] measured from the picture's top-left corner.</summary>
    private sealed record AtlasSource(List<AtlasSpriteData> Sprites, float PixelsPerUnit = 100f);

    /// <summary>
    /// The target path is used only by Finish at the end, so an exception from any step before it
    /// leaves no bundle written by this method.
    /// </summary>
    public static void Build(ResourceItem item, string bundleName, string target, PackFaults faults)
    {
        var bundle = new BundleBuild(bundleName, item.Main.FullPath);
        switch (item.Type)
        {
            case ResourceType.Template:
                bundle.AddFrom(item.AssetName, AssetKind.Template, item.Main.FullPath);
                break;
            case ResourceType.Scene:
                bundle.AddFrom(item.AssetName, AssetKind.Scene, item.Main.FullPath);
                break;
            case ResourceType.Material:
                bundle.AddFrom(item.AssetName, AssetKind.Material, item.Main.FullPath);
                break;
            case ResourceType.Mesh:
                bundle.AddFrom(item.AssetName, AssetKind.Mesh, item.Main.FullPath);
                break;
            case ResourceType.Image:
                AddImage(bundle, item);
                break;
            case ResourceType.Atlas:
                AddAtlas(bundle, item);
                break;
            case ResourceType.FolderAtlas:
                AddFolderAtlas(bundle, item);
                break;
            case ResourceType.Emoji:
                AddEmoji(bundle, item);
                break;
            default:
                // Reached by animations, skeletons, fonts, audio and text, whose files need no
                // work here; RawKind only chooses the asset kind.
                bundle.AddFrom(item.AssetName, RawKind(item.Type), item.Main.FullPath);
                break;
        }
        bundle.Finish(target, faults);
    }

    /// <summary>
    /// Text is the fallback, so a new ResourceType without a case here or in Build is packed as
    /// text rather than refused.
    /// </summary>
    private static AssetKind RawKind(ResourceType type) => type switch
    {
        ResourceType.Animation => AssetKind.Animation,
        ResourceType.Skeleton => AssetKind.Skeleton,
        ResourceType.Font => AssetKind.Font,
        ResourceType.Audio => AssetKind.Audio,
        _ => AssetKind.Text,
    };

    private static void AddImage(BundleBuild bundle, ResourceItem item)
    {
        var bytes = File.ReadAllBytes(item.Main.FullPath);
        // Decoded for its width and height and to refuse a broken picture; the bundle gets the
        // file's own bytes, not the decoded pixels.
        var image = Decode(bytes, item.Main.FullPath);
        // Classify puts the settings second, and only when the picture has some.
        var settingsFile = item.Inputs.Count > 1 ? item.Inputs[1] : null;
        var settings = settingsFile is null ? new SpriteSettings() : ReadSettings(settingsFile);
        bundle.Add(item.AssetName, AssetKind.Texture, bundle.AddFile(bytes), item.Main.FullPath);
        // The sprite covers the whole picture and refers to the texture by name. Both carry the
        // same asset name and differ only in kind.
        var sprite = new SpriteData(item.AssetName, [0, 0, image.Width, image.Height], settings.Pivot, settings.Border, settings.PixelsPerUnit);
        bundle.Add(item.AssetName, AssetKind.Sprite, AssetFormats.Write(sprite), settingsFile?.FullPath);
    }

    private static SpriteSettings ReadSettings(SourceFile file)
    {
        try
        {
            return AssetFormats.Read<SpriteSettings>(File.ReadAllBytes(file.FullPath));
        }
        catch (InvalidDataException e)
        {
            // Only malformed content is reworded to name the settings file; a failure to read the
            // file passes through unchanged.
            throw new PackException(file.FullPath, e.Message);
        }
    }

    private static void AddAtlas(BundleBuild bundle, ResourceItem item)
    {
        AtlasSource source;
        try
        {
            source = AssetFormats.Read<AtlasSource>(File.ReadAllBytes(item.Main.FullPath));
        }
        catch (InvalidDataException e)
        {
            throw new PackException(item.Main.FullPath, e.Message);
        }
        // Sort creates an Atlas item only when its picture exists, so the second input is present.
        var pictureBytes = File.ReadAllBytes(item.Inputs[1].FullPath);
        var picture = Decode(pictureBytes, item.Inputs[1].FullPath);
        var sprites = source.Sprites.Select(s =>
        {
            // A sprite may touch the right or bottom edge, since only a sum beyond the picture's
            // size is refused. ToList runs these checks for all sprites before anything is added
            // to the bundle.
            if (s.Rect.Length != 4 || s.Rect[0] < 0 || s.Rect[1] < 0 || s.Rect[0] + s.Rect[2] > picture.Width || s.Rect[1] + s.Rect[3] > picture.Height)
                throw new PackException(item.Main.FullPath, $"the sprite {s.Name} is not inside the {picture.Width}x{picture.Height} picture");
            // Flips y from the top edge to the bottom edge. In a picture 100 high, a sprite at y
            // 20 with height 40 gets y = 100 - 20 - 40 = 40.
            return s with { Rect = [s.Rect[0], picture.Height - s.Rect[1] - s.Rect[3], s.Rect[2], s.Rect[3]] };
        }).ToList();
        AddAtlasAssets(bundle, item, pictureBytes, item.Inputs[1].FullPath, sprites, source.PixelsPerUnit, _ => item.Main.FullPath);
    }

    private static void AddFolderAtlas(BundleBuild bundle, ResourceItem item)
    {
        // Sprites are named by file name alone, and ToDictionary throws on a repeated key, so
        // names must be unique across the atlas folder and its subfolders: A.atlas/x.png and
        // A.atlas/sub/x.png collide as "x".
        var files = item.Inputs.ToDictionary(f => Path.GetFileNameWithoutExtension(f.RelativePath), f => f.FullPath, StringComparer.Ordinal);
        var pictures = item.Inputs
            .Select(f => (Path.GetFileNameWithoutExtension(f.RelativePath), Decode(File.ReadAllBytes(f.FullPath), f.FullPath)))
            .ToList();
        var (png, placed) = AtlasPacker.Pack(pictures);
        // The packer's rectangles are used as they come, without the flip AddAtlas makes. These
        // sprites have no pivot or border of their own.
        var sprites = placed.Select(p => new AtlasSpriteData(p.Name, [p.X, p.Y, p.Width, p.Height])).ToList();
        AddAtlasAssets(bundle, item, png, item.Main.FullPath, sprites, 100f, name => files[name]);
    }

    /// <summary>
    /// Shared end of both atlas kinds. spriteSource gives the file each sprite is attributed to:
    /// the atlas JSON for a written atlas, the sprite's own picture for a folder atlas.
    /// </summary>
    private static void AddAtlasAssets(BundleBuild bundle, ResourceItem item, byte[] png, string pictureFile, List<AtlasSpriteData> sprites,
        float pixelsPerUnit, Func<string, string> spriteSource)
    {
        var atlasName = AtlasNameOf(item);
        // The atlas and its sprites find the texture by this name, so it must match in all three.
        // Icons.spriteatlas gives the atlas "Icons" and the texture "Icons.png".
        var textureName = atlasName + ".png";
        bundle.Add(textureName, AssetKind.Texture, png, pictureFile);
        bundle.Add(atlasName, AssetKind.Atlas, AssetFormats.Write(new AtlasData(textureName, sprites, pixelsPerUnit)), item.Main.FullPath);
        foreach (var s in sprites)
            bundle.Add(s.Name, AssetKind.Sprite, AssetFormats.Write(new SpriteData(textureName, s.Rect, s.Pivot, s.Border, pixelsPerUnit)), spriteSource(s.Name));
    }

    /// <summary>An emoji atlas made from a font: its texture, its emoji table (text) and its sheet, all named as the resource.</summary>
    private static void AddEmoji(BundleBuild bundle, ResourceItem item)
    {
        var file = item.Main.FullPath;
        EmojiAtlasBuilder.EmojiAtlas atlas;
        try
        {
            var source = AssetFormats.Read<EmojiAtlasBuilder.EmojiSource>(File.ReadAllBytes(file));
            atlas = EmojiAtlasBuilder.Build(source, item.AssetName, font => ReadFont(file, font));
        }
        catch (InvalidDataException e)
        {
            throw new PackException(file, e.Message);
        }
        bundle.Add(item.AssetName, AssetKind.Texture, atlas.Png, file);
        bundle.Add(item.AssetName, AssetKind.Text, System.Text.Encoding.UTF8.GetBytes(atlas.Table), file);
        bundle.Add(item.AssetName, AssetKind.SpriteAsset, AssetFormats.Write(atlas.Sheet), file);
    }

    /// <summary>The font an emoji source names, absolute or relative to the source's folder.</summary>
    private static byte[] ReadFont(string sourceFile, string font)
    {
        // Path.Combine returns the font path alone when it is absolute, which is how both forms
        // work.
        var path = Path.Combine(Path.GetDirectoryName(sourceFile)!, font);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Thrown as InvalidDataException so that the catch in AddEmoji turns it into a
            // PackException naming the emoji source.
            throw new InvalidDataException("the emoji font " + path + " cannot be read (./tovra setup installs it): " + e.Message);
        }
    }

    /// <summary>The atlas's name, as the engine's atlas requests name it: its resource path's file name without ".spriteatlas".</summary>
    public static string AtlasNameOf(ResourceItem item) => item.AssetName[..^ResourceCatalog.AtlasExtension.Length];

    /// <summary>
    /// Asks for four channels whatever the picture holds. Any decoder exception becomes a
    /// PackException, so the fault names the picture.
    /// </summary>
    private static ImageResult Decode(byte[] bytes, string file)
    {
        try
        {
            return ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new PackException(file, "not a picture that can be decoded: " + e.Message);
        }
    }
}
