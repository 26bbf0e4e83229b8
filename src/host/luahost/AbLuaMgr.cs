/*
 * Finds the bytes of scripts and protocol files by trying sources in turn until one answers.
 * ReadScript looks for a loose development file, then ReadLuaFile asks the server at luaUrl, then
 * a bundle already open in luaDict, then ReadFromRootAb, which opens the bundle from the update
 * overlay or the installed game. Ordinary reads keep bundles other than the base package open in
 * luaDict, so the next script from the same bundle needs no reopening. ReadPbFile skips the server
 * and throws where script reads answer null.
 */
using System.Text;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

using Tovra.Host.App;
using Tovra.Host.Net;
using Tovra.Host.Resources;

namespace Tovra.Host.LuaHost;

/// <summary>
/// Turns a script name into the script's bytes: from the development server, the script bundles held
/// open, the update overlay, the expansion file or the packaged tree.
/// </summary>
public sealed class AbLuaMgr
{
    public static string luaAbName = "lua_src";
    public static string base_pkg_abname = "4e6d43e1c820feecca144ed22b849d1c.ab";
    public static string? luaUrl;
    /// <summary>
    /// Fixed once per process, so every server request in one run carries the same query text and a
    /// later run carries another.
    /// </summary>
    public static readonly long curTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    private static AbLuaMgr? _instance;

    internal readonly Dictionary<string, Bundle> luaDict = new();
    private readonly bool _existsObb;

    /// <summary>
    /// Sampled once, when Instance is first used: with no GameMgr at that moment the expansion file
    /// is ignored for the singleton's whole life.
    /// </summary>
    private AbLuaMgr() => _existsObb = GameMgr.Instance?.ExistsObb() ?? false;

    public static AbLuaMgr Instance => _instance ??= new AbLuaMgr();

    /// <summary>The bridge's file reader: loose development files where they apply, else the store.</summary>
    public static byte[]? ReadScript(LuaState state, string fileName, bool forcePkg)
    {
        var name = BaseUtil.MyEndsWith(fileName, ".lua");
        return ReadLooseFile(state, name) ?? Instance.ReadLuaFile(name, forcePkg);
    }

    private static byte[]? ReadLooseFile(LuaState? state, string name)
    {
        // ReadPbFile passes a null state while there is no LuaMgr; the search directories belong
        // to the state, so the lookup then goes straight to the bundles.
        if (state is null || !ReadsLooseFiles) return null;
        var path = state.FindFile(name);
        return path is not null && File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    private static bool ReadsLooseFiles => (HostPlatform.IsEditor && ResMgr.useLuaCode) || HostPlatform.PlatformCode == HostPlatform.DesktopPlayer;

    public byte[]? ReadLuaFile(string name, bool force)
    {
        var fromNet = ReadFromNet(name);
        if (fromNet is not null) return fromNet;
        var abName = BaseUtil.LuaAbName(luaAbName, name);
        if (force) ReleaseHeld(abName);
        else if (luaDict.TryGetValue(abName, out var held) && held.Contains(BaseUtil.ToAbResName(name)))
            return BaseUtil.ReadLuaFromAb(held, name);
        return ReadFromRootAb(abName, name, force) ?? BaseUtil.ReadLuaFromAbDict(luaDict, abName, name);
    }

    /// <summary>
    /// A forced read wants the packaged copy, but a bundle of that name cannot be open twice; the held
    /// copy (maybe from the update overlay) is closed and reopened by the next ordinary read.
    /// </summary>
    private void ReleaseHeld(string abName)
    {
        if (luaDict.Remove(abName, out var held)) held.Unload(false);
    }

    public byte[]? ReadFromNet(string name)
    {
        // The first null answer clears luaUrl, so later reads skip the server until it is set
        // again. An empty text is not null and counts as a found, empty script.
        if (string.IsNullOrEmpty(luaUrl)) return null;
        var text = NetMgr.GetTextByUrl("POST", luaUrl + name + "?" + curTime);
        if (text is not null) return Encoding.UTF8.GetBytes(text);
        luaUrl = null;
        return null;
    }

    public byte[]? ReadFromRootAb(string abName, string name, bool force)
    {
        var isBasePkg = abName == base_pkg_abname;
        Bundle? bundle = null;
        // The overlay copy wins only for an unforced read, and in the editor only with
        // useUpdateRes on. If it fails to load, bundle stays null and the installed copy is opened
        // instead.
        if (!(HostPlatform.IsEditor && !ResMgr.useUpdateRes) && !force && ResMgr.Instance is { } resMgr && resMgr.IsExistsUpdate(abName))
            bundle = Bundle.LoadFromFile(BaseUtil.ResUpdateDataPath + abName);
        bundle ??= _existsObb
            ? Bundle.LoadFromMemory(ResMgr.LoadFromObb(abName))
            : Bundle.LoadFromFile(BaseUtil.ResLocalDataPath + abName);
        if (bundle == null)
        {
            Log.Error("加载资源包失败，加载的文件名 = " + name);
            return null;
        }
        // A kept bundle stays open even when the script is not in it. A forced or base package
        // bundle is closed below, but only after its bytes have been read.
        var keep = !force && !isBasePkg;
        if (keep) AddLuaBundle(abName, bundle);
        var bytes = BaseUtil.ReadLuaFromAb(bundle, name);
        if (!keep) bundle.Unload(false);
        return bytes;
    }

    public LuaByteBuffer ReadPbFile(string protoName)
    {
        var path = "app/net/proto/" + protoName + ".pb";
        var bytes = ReadLooseFile(LuaMgr.Instance?.GetState(), path);
        if (bytes is null)
        {
            var abName = BaseUtil.LuaAbName(luaAbName, path);
            bytes = luaDict.TryGetValue(abName, out var held)
                ? BaseUtil.ReadLuaFromAb(held, path)
                : ReadFromRootAb(abName, path, false);
        }
        if (bytes is not null) return new LuaByteBuffer(bytes);
        var line = "从ab包加载Pb文件失败, " + path;
        Log.Error(line);
        throw new InvalidOperationException(line);
    }

    public void AddLuaBundle(string abName, Bundle bundle) => luaDict[abName] = bundle;

    public void Unload(bool reload)
    {
        // The flag only adds a listing, which must come before Clear while the names are still
        // there.
        if (reload) Print();
        foreach (var bundle in luaDict.Values) bundle.Unload(false);
        luaDict.Clear();
    }

    public void Print()
    {
        Log.Info("当前Lua列表(len=" + luaDict.Count + ")：");
        foreach (var abName in luaDict.Keys) Log.Info("\t" + abName);
    }
}
