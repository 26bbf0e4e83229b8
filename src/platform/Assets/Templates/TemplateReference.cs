using System.Text.Json;

namespace Tovra.Platform.Assets.Templates;

/// <summary>
/// A reference written as a value in a template: to an object of the same template ("#path"),
/// to an asset by resource path ({"asset": ...}), to a sprite of an atlas ({"atlas": ..., "sprite": ...})
/// or to another template ({"template": ...}).
/// </summary>
public abstract record TemplateReference
{
    public const char ObjectMarker = '#';

    /// <summary>Answers the reference a value describes, or null when the value is no reference.</summary>
    public static TemplateReference? From(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            var text = value.GetString()!;
            return text.Length > 0 && text[0] == ObjectMarker ? new ObjectReference(text[1..]) : null;
        }
        if (value.ValueKind != JsonValueKind.Object)
            return null;
        if (Text(value, "atlas") is { } atlas)
            return Text(value, "sprite") is { } sprite ? new SpriteReference(atlas, sprite) : null;
        if (Text(value, "template") is { } template)
            return new TemplateAssetReference(template);
        if (Text(value, "asset") is { } asset)
            return new AssetReference(asset, Text(value, "name"));
        return null;
    }

    private static string? Text(JsonElement value, string key) =>
        value.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>The file-name part of a resource path, which is the asset's name in its bundle.</summary>
    public static string AssetNameOf(string resourcePath) => resourcePath[(resourcePath.LastIndexOf('/') + 1)..];
}

/// <summary>An object of the same template, by its path below the root ("" is the root itself).</summary>
public sealed record ObjectReference(string Path) : TemplateReference;

/// <summary>An asset by resource path; <paramref name="Name"/> overrides the asset name inside the bundle.</summary>
public sealed record AssetReference(string Path, string? Name) : TemplateReference
{
    public string AssetName => Name ?? AssetNameOf(Path);
}

public sealed record SpriteReference(string Atlas, string Sprite) : TemplateReference;

public sealed record TemplateAssetReference(string Path) : TemplateReference;
