using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;

namespace Tovra.Pack;

/// <summary>The bundle "shaders": every Shaders/*.shader.json as a shader asset named by the shader's own name.</summary>
public static class ShaderBundleBuilder
{
    private const string Extension = ".shader.json";

    public static byte[] Build(string bundle, IReadOnlyList<SourceFile> shaders)
    {
        var writer = new BundleWriter(bundle);
        var names = new Dictionary<string, SourceFile>(StringComparer.Ordinal);
        foreach (var file in shaders)
        {
            if (!file.RelativePath.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
                throw new PackException(file.FullPath, "the shader folder holds only " + Extension + " files");
            var bytes = File.ReadAllBytes(file.FullPath);
            ShaderData shader;
            try
            {
                shader = AssetFormats.Read<ShaderData>(bytes);
            }
            catch (InvalidDataException e)
            {
                throw new PackException(file.FullPath, e.Message);
            }
            if (!names.TryAdd(shader.Name, file))
                throw new PackException(file.FullPath, $"the shader name {shader.Name} is taken by {names[shader.Name].RelativePath}");
            writer.AddAsset(shader.Name, AssetKind.Shader, bytes);
        }
        return writer.ToBytes();
    }
}
