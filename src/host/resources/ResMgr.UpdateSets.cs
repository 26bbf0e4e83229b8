/*
 * Answers presence questions from names held in memory: a bundle counts as present once its name
 * is in either set. The Add methods fill the sets and the UI reference map, so the answers hold
 * only for what was added before.
 */
using Tovra.Platform.Lua;

namespace Tovra.Host.Resources;

// Which bundles are present where: the update overlay, the reduced package, and what each UI refers to.
public partial class ResMgr
{
    internal readonly HashSet<string> updateResSet = new();
    internal readonly HashSet<string> miniPkgResSet = new();
    internal readonly Dictionary<string, string[]> uiRefAll = new();

    public bool IsExistsUpdate(string abName) => updateResSet.Contains(abName);

    /// <summary>
    /// An empty table answers true; a name held only in miniPkgResSet answers false.
    /// </summary>
    public bool IsExistsUpdate2(LuaTable abNames) => LuaArrays.Texts(abNames).All(IsExistsUpdate);

    public void Add2Update(string abName) => updateResSet.Add(abName);

    public void Add2MiniPkgRes(LuaTable abNames) => miniPkgResSet.UnionWith(LuaArrays.Texts(abNames));

    public bool IsExistsAbInAll(string abName) => miniPkgResSet.Contains(abName) || updateResSet.Contains(abName);

    public void AddUiRefAll(LuaTable map)
    {
        // Add throws on a UI name already recorded, leaving the entries before it in place.
        foreach (var (uiAbName, refs) in LuaArrays.TextArrayMap(map, textOnly: true)) uiRefAll.Add(uiAbName, refs);
    }

    public bool IsUiRefAllExists(string path)
    {
        var abName = BaseUtil.ToAbFileName(path);
        if (!IsExistsAbInAll(abName)) return false;
        // Without recorded references, the UI's own bundle is enough.
        return !uiRefAll.TryGetValue(abName, out var refs) || refs.All(IsExistsAbInAll);
    }

    public bool IsUiRefAllExists2(LuaTable paths) => LuaArrays.Texts(paths).All(IsUiRefAllExists);

    public string[] GetUiRefNotExists(string path) => MissingForUi(path).ToArray();

    /// <summary>
    /// A bundle missing for two UIs is listed twice.
    /// </summary>
    public string[] GetUiRefNotExists2(LuaTable paths) => LuaArrays.Texts(paths).SelectMany(MissingForUi).ToArray();

    private IEnumerable<string> MissingForUi(string path)
    {
        var abName = BaseUtil.ToAbFileName(path);
        if (!uiRefAll.TryGetValue(abName, out var refs)) return [abName];
        var missing = refs.Where(r => !IsExistsAbInAll(r));
        // With references a and b, only a present and the UI absent, this yields b, then the UI's
        // own name.
        return IsExistsAbInAll(abName) ? missing : missing.Append(abName);
    }

    public bool IsAllDepsExists(string path)
    {
        var abName = BaseUtil.ToAbFileName(path);
        return IsExistsAbInAll(abName) && GetDeps(abName).All(IsExistsAbInAll);
    }

    public bool IsAllDepsExists2(LuaTable paths) => LuaArrays.Texts(paths).All(IsAllDepsExists);
}
