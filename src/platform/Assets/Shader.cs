using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>A shader as data: its name, render queue and property defaults. Loaded shaders are found by name.</summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> Loaded = new(StringComparer.Ordinal);

    public Shader(ShaderData data)
    {
        Name = data.Name;
        Data = data;
    }

    public ShaderData Data { get; }
    public int RenderQueue => Data.RenderQueue;

    public static void Add(Shader shader) => Loaded[shader.Name] = shader;

    /// <summary>The loaded shader of that name, or null.</summary>
    public static Shader? Find(string name) => Loaded.TryGetValue(name, out var shader) && shader ? shader : null;
}
