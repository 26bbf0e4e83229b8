using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovra.Platform.Assets;

/// <summary>A sprite as packed: its texture (an asset of the same bundle), rectangle in pixels from the
/// texture's bottom-left corner [x, y, w, h], pivot as fractions of the rectangle, border [left, bottom, right, top].</summary>
public sealed record SpriteData(string Texture, float[] Rect, float[]? Pivot = null, float[]? Border = null, float PixelsPerUnit = 100f);

/// <summary>A named sprite of an atlas; the rectangle follows <see cref="SpriteData"/>.</summary>
public sealed record AtlasSpriteData(string Name, float[] Rect, float[]? Pivot = null, float[]? Border = null);

public sealed record AtlasData(string Texture, List<AtlasSpriteData> Sprites, float PixelsPerUnit = 100f);

/// <summary>A material: its shader by name, its render queue (-1: the shader's), and its named properties.
/// Textures are asset references ({"asset": resource path}).</summary>
public sealed record MaterialData(
    string Shader,
    int RenderQueue = -1,
    Dictionary<string, float>? Floats = null,
    Dictionary<string, float[]>? Vectors = null,
    Dictionary<string, float[]>? Colors = null,
    Dictionary<string, JsonElement>? Textures = null);

/// <summary>A shader as data: its name, render queue and the defaults of its properties.</summary>
public sealed record ShaderData(
    string Name,
    int RenderQueue = 2000,
    Dictionary<string, float>? Floats = null,
    Dictionary<string, float[]>? Vectors = null,
    Dictionary<string, float[]>? Colors = null,
    List<string>? Textures = null);

public sealed record ManifestBundleData(string Name, List<string> Dependencies);

/// <summary>Every bundle with its direct dependencies.</summary>
public sealed record ManifestData(List<ManifestBundleData> Bundles);

/// <summary>Reads and writes the packed data formats; unknown members are refused, so a mistyped field fails loudly.</summary>
public static class AssetFormats
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
    };

    public static byte[] Write<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

    /// <exception cref="InvalidDataException">The bytes are not a valid <typeparamref name="T"/>.</exception>
    public static T Read<T>(byte[] utf8)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(utf8, Options) ?? throw new InvalidDataException("the data is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(JsonProblem.Describe(e, typeof(T)));
        }
    }
}
