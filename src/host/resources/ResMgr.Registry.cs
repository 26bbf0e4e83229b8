using System.Collections;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Host.Resources;

// The registry of open bundles: one record per bundle, shared by every load, closed at its last release.
public partial class ResMgr
{
    internal readonly Dictionary<string, AssetBundleEx> resAbDict = new();
    internal readonly Dictionary<string, int> mutilLoadAbCnt = new();
    internal readonly HashSet<string> level2AbNames = new();
    private readonly List<AssetBundleEx> tmpAbExs = new();

    internal void AddAb(string abName, Bundle? ab, bool isMain, int times, string from, string fileName, bool beSync = false)
    {
        if (ab == null)
        {
            Log.Info("ResMgr 加载一个资源失败，名字=" + abName + ", from=" + from + ", fileName=" + fileName);
            if (!resAbDict.TryGetValue(abName, out var opened)) ModifyAddTimes(abName, times);
            else if (isMain) AdoptMainUse(opened);
            else UseTheAb(opened, false, times);
            return;
        }
        if (mutilLoadAbCnt.Remove(abName, out var pending)) times += pending;
        resAbDict[abName] = new AssetBundleEx(isMain, abName, ab, times);
    }

    /// <summary>
    /// The main use of a bundle that another path registered while this load was opening it (the engine
    /// then refuses the second opening). This load already holds the dependencies; counting them again
    /// through <see cref="UseTheAb"/> would leave one hold per dependency that no release takes back. So it
    /// takes the main hold on the bundle alone, or, when the bundle is held as main already, gives its
    /// dependency holds back.
    /// </summary>
    private void AdoptMainUse(AssetBundleEx record)
    {
        if (!record.isMain)
        {
            DoUseAbEx(record.abName, 1, true);
            return;
        }
        foreach (var dependency in GetDeps(record.abName)) DoUnUseAbEx(dependency, 1, false);
    }

    internal bool TryGetAb(string abName, bool isMain, out Bundle? bundle)
    {
        if (!resAbDict.TryGetValue(abName, out var record))
        {
            bundle = null;
            return false;
        }
        if (!(isMain && record.isMain)) UseTheAb(record, isMain, 1);
        bundle = record.abFile;
        return true;
    }

    internal void UseTheAb(AssetBundleEx record, bool isMain, int times)
    {
        if (isMain)
            foreach (var dependency in GetDeps(record.abName))
                DoUseAbEx(dependency, times, false);
        DoUseAbEx(record.abName, times, isMain);
    }

    internal void DoUseAbEx(string abName, int times, bool isMain)
    {
        if (!resAbDict.TryGetValue(abName, out var record))
        {
            ModifyAddTimes(abName, times);
            return;
        }
        record.refCount += times;
        if (isMain) record.isMain = true;
    }

    internal void DoUnUseAbEx(string abName, int times, bool isMain)
    {
        if (!resAbDict.TryGetValue(abName, out var record))
        {
            ModifyAddTimes(abName, -times);
            return;
        }
        record.refCount -= times;
        if (record.refCount <= 0) record.DoUnload(false);
        else if (isMain && record.isMain) record.isMain = false;
    }

    /// <summary>Releases a main hold: <paramref name="times"/> from every dependency, exactly 1 from the bundle.</summary>
    internal void DoUnloadAbEx(string abName, int times, bool isMain)
    {
        if (isMain)
            foreach (var dependency in GetDeps(abName))
                DoUnUseAbEx(dependency, times, false);
        DoUnUseAbEx(abName, 1, isMain);
    }

    /// <summary>Two frames later, so that the asset just handed out is in use before its bundle can close.</summary>
    internal IEnumerator DoUnloadAbEx2(string abName, int times, bool isMain)
    {
        yield return null;
        yield return null;
        DoUnloadAbEx(abName, times, isMain);
    }

    /// <summary>Uses and releases of a name that is not registered (yet); only positive sums are kept.</summary>
    internal void ModifyAddTimes(string abName, int amount)
    {
        if (mutilLoadAbCnt.TryGetValue(abName, out var pending)) amount += pending;
        if (amount <= 0) mutilLoadAbCnt.Remove(abName);
        else mutilLoadAbCnt[abName] = amount;
    }

    internal bool LoadedAb(string abName) => resAbDict.ContainsKey(abName);

    internal bool IsLevel2(string abName) => level2AbNames.Contains(abName);

    public void AddLevel2Names(LuaTable paths)
    {
        foreach (var path in LuaArrays.Texts(paths)) level2AbNames.Add(BaseUtil.ToAbFileName(path));
    }

    public void RemoveLevel2Names(LuaTable paths)
    {
        foreach (var path in LuaArrays.Texts(paths)) level2AbNames.Remove(BaseUtil.ToAbFileName(path));
    }

    public void ClearLevel2Names() => level2AbNames.Clear();

    /// <summary>Forgets the bundle without closing it.</summary>
    public void RemoveAbFile(string abName) => resAbDict.Remove(abName);

    /// <summary>A closed record leaves the registry, unless a newer record has taken its name.</summary>
    internal void ForgetRecord(AssetBundleEx record)
    {
        if (resAbDict.TryGetValue(record.abName, out var current) && current == record) RemoveAbFile(record.abName);
    }

    internal void UnloadAllAbs()
    {
        tmpAbExs.AddRange(resAbDict.Values);
        foreach (var record in tmpAbExs) record.DoUnload(false);
        tmpAbExs.Clear();
        resAbDict.Clear();
    }
}
