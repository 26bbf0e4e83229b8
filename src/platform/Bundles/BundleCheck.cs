using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;

namespace Tovra.Platform.Bundles;

/// <summary>One asset of a bundle that the player would refuse to load, in the loader's own words.</summary>
public sealed record AssetProblem(string Asset, AssetKind Kind, string Problem);

/// <summary>
/// Makes every asset of a bundle's index as an open bundle would, without opening one, and collects what the
/// loaders refuse; a template's or scene's faults are listed one by one. Kinds kept as their bytes are not read.
/// </summary>
public static class BundleCheck
{
    public static List<AssetProblem> Check(IReadOnlyList<BundleIndexEntry> assets, Func<string, byte[]> fileBytes)
    {
        var problems = new List<AssetProblem>();
        var textures = new Dictionary<string, Texture2D>(StringComparer.OrdinalIgnoreCase);

        Texture2D TextureOf(string name)
        {
            if (textures.TryGetValue(name, out var known))
                return known;
            var entry = assets.FirstOrDefault(e => e.Kind == AssetKind.Texture && Bundle.Matches(e, name)) ?? throw BundleAssetFactory.MissingTexture(name);
            return textures[name] = (Texture2D)BundleAssetFactory.Create(entry, fileBytes(entry.File), null, TextureOf, checkOnly: true);
        }

        foreach (var entry in assets)
        {
            if (BundleAssetFactory.KeepsBytes(entry.Kind))
                continue;
            try
            {
                BundleAssetFactory.Create(entry, fileBytes(entry.File), null, TextureOf, checkOnly: true);
            }
            catch (InvalidDataException e)
            {
                problems.Add(new AssetProblem(entry.Name, entry.Kind, e.Message));
            }
            catch (TemplateException e)
            {
                problems.AddRange(e.Faults.Select(f => new AssetProblem(entry.Name, entry.Kind, f.Detail)));
            }
        }
        return problems;
    }
}
