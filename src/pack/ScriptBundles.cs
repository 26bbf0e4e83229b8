using Tovra.Platform.Bundles;
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;

namespace Tovra.Pack;

/// <summary>
/// One bundle per Lua directory, named by <c>LuaAbName</c>; each script is a text asset named by <c>ToAbResName</c>.
/// Every .lua file is compiled (not run) on the way, so a script the player could not load fails the pack.
/// </summary>
public static class ScriptBundles
{
    private static readonly string[] Extensions = [".lua", ".pb", ".bytes"];

    public static List<(string Bundle, List<SourceFile> Scripts)> Group(IReadOnlyList<SourceFile> scripts, PackFaults faults)
    {
        var groups = new SortedDictionary<string, List<SourceFile>>(StringComparer.Ordinal);
        foreach (var script in scripts)
        {
            if (!Extensions.Any(e => script.RelativePath.EndsWith(e, StringComparison.Ordinal)))
            {
                faults.Add(script.FullPath, "the Lua tree holds only .lua, .pb and .bytes files");
                continue;
            }
            var bundle = BaseUtil.LuaAbName(AbLuaMgr.luaAbName, script.RelativePath);
            if (!groups.TryGetValue(bundle, out var list))
                groups[bundle] = list = [];
            list.Add(script);
        }
        var bundles = new List<(string, List<SourceFile>)>();
        foreach (var (bundle, list) in groups)
        {
            var names = new Dictionary<string, SourceFile>(StringComparer.Ordinal);
            var kept = new List<SourceFile>();
            foreach (var script in list)
                if (names.TryAdd(BaseUtil.ToAbResName(script.RelativePath), script))
                    kept.Add(script);
                else
                    faults.Add(script.FullPath, "it has the same asset name as " + names[BaseUtil.ToAbResName(script.RelativePath)].RelativePath);
            bundles.Add((bundle, kept));
        }
        return bundles;
    }

    public static void Build(string bundleName, IReadOnlyList<SourceFile> scripts, string target, BuildContext context)
    {
        var bundle = new BundleBuild(bundleName, scripts[0].FullPath);
        foreach (var script in scripts)
        {
            Compile(script.FullPath, context);
            bundle.AddFrom(BaseUtil.ToAbResName(script.RelativePath), AssetKind.Text, script.FullPath);
        }
        bundle.Finish(target, context.Faults);
    }

    /// <summary>Records the compiler's complaint about a .lua file; other files are left as they are.</summary>
    public static void Compile(string file, BuildContext context)
    {
        if (file.EndsWith(".lua", StringComparison.Ordinal) && context.Lua.ProblemOf(File.ReadAllBytes(file)) is { } problem)
            context.Faults.Add(file, problem);
    }
}
