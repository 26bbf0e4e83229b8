using System.Numerics;
using System.Text.Json;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>
/// A shader (by name) with a render queue and named float, vector, colour and texture properties.
/// Copies made with the copy constructor change independently of their original.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>The main colour: drawn vertex colours are multiplied by it.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>
    /// A rectangle (min x, min y, max x, max y) in the drawing canvas's local space outside which nothing is drawn,
    /// when written on the material; a shader's default for it clips nothing.
    /// </summary>
    public const string MaskAreaProperty = "_MaskArea";

    private int _renderQueue;
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, Color> _colors;
    private readonly Dictionary<string, Texture2D?> _textures;

    public Material(string name, string shaderName, int renderQueue = -1)
    {
        Name = name;
        ShaderName = shaderName;
        _renderQueue = renderQueue;
        _floats = new(StringComparer.Ordinal);
        _vectors = new(StringComparer.Ordinal);
        _colors = new(StringComparer.Ordinal);
        _textures = new(StringComparer.Ordinal);
    }

    public Material(Material original)
    {
        Name = original.Name;
        ShaderName = original.ShaderName;
        _renderQueue = original._renderQueue;
        _floats = new(original._floats, StringComparer.Ordinal);
        _vectors = new(original._vectors, StringComparer.Ordinal);
        _colors = new(original._colors, StringComparer.Ordinal);
        _textures = new(original._textures, StringComparer.Ordinal);
    }

    public string ShaderName { get; set; }

    /// <summary>The loaded shader named by <see cref="ShaderName"/>, or null while none is loaded.</summary>
    public Shader? Shader => Shader.Find(ShaderName);

    /// <summary>The material's own queue; when none was set (-1), the shader's, or 2000 without a shader.</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : Shader?.RenderQueue ?? 2000;
        set => _renderQueue = value;
    }

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _colors.ContainsKey(name) || _textures.ContainsKey(name) ||
        Shader?.Data is { } s && ((s.Floats?.ContainsKey(name) ?? false) || (s.Vectors?.ContainsKey(name) ?? false) ||
                                  (s.Colors?.ContainsKey(name) ?? false) || (s.Textures?.Contains(name) ?? false));

    public float GetFloat(string name) =>
        _floats.TryGetValue(name, out var v) ? v : Shader?.Data.Floats?.GetValueOrDefault(name) ?? 0f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public Vector4 GetVector(string name) =>
        _vectors.TryGetValue(name, out var v) ? v : Shader?.Data.Vectors?.GetValueOrDefault(name) is { } d ? ToVector(d) : Vector4.Zero;

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>
    /// The vector written on this material itself (by a script, a mask component or its material file); false when
    /// it has none of its own, even if its shader declares a default for it.
    /// </summary>
    public bool TryGetOwnVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    /// <summary>The main colour (<see cref="ColorProperty"/>), white unless set.</summary>
    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Color GetColor(string name) =>
        _colors.TryGetValue(name, out var v) ? v : Shader?.Data.Colors?.GetValueOrDefault(name) is { } d ? ToColor(d) : Color.White;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public Texture2D? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture2D? value) => _textures[name] = value;

    internal static Material FromData(string name, MaterialData data, Func<JsonElement, Texture2D?> texture)
    {
        var material = new Material(name, data.Shader, data.RenderQueue);
        foreach (var (key, value) in data.Floats ?? [])
            material.SetFloat(key, value);
        foreach (var (key, value) in data.Vectors ?? [])
            material.SetVector(key, ToVector(value));
        foreach (var (key, value) in data.Colors ?? [])
            material.SetColor(key, ToColor(value));
        foreach (var (key, value) in data.Textures ?? [])
            material.SetTexture(key, texture(value));
        return material;
    }

    private static Vector4 ToVector(float[] v) => v.Length <= 4
        ? new Vector4(At(v, 0, 0), At(v, 1, 0), At(v, 2, 0), At(v, 3, 0))
        : throw new InvalidDataException("a vector has at most four numbers");

    private static Color ToColor(float[] v) => v.Length is 3 or 4
        ? new Color(v[0], v[1], v[2], At(v, 3, 1f))
        : throw new InvalidDataException("a colour has three or four numbers");

    private static float At(float[] v, int i, float fallback) => i < v.Length ? v[i] : fallback;
}
