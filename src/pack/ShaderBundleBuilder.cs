/*
 * Packs shader files into one bundle, parsing each for its name and validity but storing its bytes
 * as read; a rejected file is recorded as a fault and the loop goes on.
 */
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;

namespace Tovra.Pack;

/// <summary>The bundle "shaders": every Shaders/*.shader.json as a shader asset named by the shader's own name.</summary>
public static class ShaderBundleBuilder
{
    private const string Extension = ".shader.json";

    public static void Build(string bundleName, IReadOnlyList<SourceFile> shaders, string folder, string target, PackFaults faults)
    {
        var bundle = new BundleBuild(bundleName, folder);
        var names = new Dictionary<string, SourceFile>(StringComparer.Ordinal);
        foreach (var file in shaders)
        {
            if (!file.RelativePath.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
            {
                faults.Add(file.FullPath, "the shader folder holds only " + Extension + " files");
                continue;
            }
            var bytes = File.ReadAllBytes(file.FullPath);
            ShaderData shader;
            try
            {
                // Only InvalidDataException becomes a fault of the file; another exception, such
                // as an IOException from the read above, ends the build.
                shader = AssetFormats.Read<ShaderData>(bytes);
            }
            catch (InvalidDataException e)
            {
                faults.Add(file.FullPath, e.Message);
                continue;
            }
            // Names compare ordinally, so "Glow" and "glow" are two assets; on a clash the file
            // earlier in the list keeps the name.
            if (!names.TryAdd(shader.Name, file))
                faults.Add(file.FullPath, $"the shader name {shader.Name} is taken by {names[shader.Name].RelativePath}");
            else
                bundle.Add(shader.Name, AssetKind.Shader, bytes, file.FullPath);
        }
        // Reached even when files were rejected, with whatever shaders were kept, possibly none.
        bundle.Finish(target, faults);
    }
}
