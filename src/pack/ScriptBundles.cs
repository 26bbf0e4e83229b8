using Tovra.Platform.Bundles;
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;

namespace Tovra.Pack;

/// <summary>One bundle per Lua directory, named by <c>LuaAbName</c>; each script is a text asset named by <c>ToAbResName</c>.</summary>
public static class ScriptBundles
{
    private static readonly string[] Extensions = [".lua", ".pb", ".bytes"];

    public static IEnumerable<(string Bundle, List<SourceFile> Scripts)> Group(IReadOnlyList<SourceFile> scripts)
    {
        var groups = new SortedDictionary<string, List<SourceFile>>(StringComparer.Ordinal);
        foreach (var script in scripts)
        {
            if (!Extensions.Any(e => script.RelativePath.EndsWith(e, StringComparison.Ordinal)))
                throw new PackException(script.FullPath, "the Lua tree holds only .lua, .pb and .bytes files");
            var bundle = BaseUtil.LuaAbName(AbLuaMgr.luaAbName, script.RelativePath);
            if (!groups.TryGetValue(bundle, out var list))
                groups[bundle] = list = [];
            list.Add(script);
        }
        foreach (var (bundle, list) in groups)
        {
            var names = new Dictionary<string, SourceFile>(StringComparer.Ordinal);
            foreach (var script in list)
                if (!names.TryAdd(BaseUtil.ToAbResName(script.RelativePath), script))
                    throw new PackException(script.FullPath, "it has the same asset name as " + names[BaseUtil.ToAbResName(script.RelativePath)].RelativePath);
            yield return (bundle, list);
        }
    }

    public static byte[] Build(string bundle, IReadOnlyList<SourceFile> scripts)
    {
        var writer = new BundleWriter(bundle);
        foreach (var script in scripts)
            writer.AddAsset(BaseUtil.ToAbResName(script.RelativePath), AssetKind.Text, File.ReadAllBytes(script.FullPath));
        return writer.ToBytes();
    }
}
