/*
 * Reads whole files for the scripts and reports checksums of the update directory. The version and
 * table readers fetch script bytes and pass them through RunForTable, which needs a live Lua state
 * and throws without one. Md5Inventory runs as a coroutine, so hashing is spread over frames.
 */
using System.Collections;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Lua;

using Tovra.Host.App;
using Tovra.Host.LuaHost;

namespace Tovra.Host.Resources;

// Files the scripts read as a whole: the file list, the packaged version and scripts, protocol
// descriptions, and the md5 inventory of the update overlay.
public partial class ResMgr
{
    public string GetCurFileListStr(bool force)
    {
        var updateCopy = BaseUtil.ResUpdatePath + dataListFileName;
        // The packaged list is used when forced, when the editor has updates switched off, or when
        // no update copy exists.
        var path = force || (HostPlatform.IsEditor && !useUpdateRes) || !File.Exists(updateCopy)
            ? BaseUtil.ResLocalPath + dataListFileName
            : updateCopy;
        var bundle = Bundle.LoadFromFile(path) ?? throw new InvalidOperationException("ResMgr 文件列表打不开，路径 = " + path);
        try
        {
            return bundle.LoadAsset<TextAsset>(dataListFileName)?.text
                ?? throw new InvalidOperationException("ResMgr 文件列表里没有 " + dataListFileName + "，路径 = " + path);
        }
        finally
        {
            // Runs on the failure path too, so the list bundle does not stay open and block a
            // later opening.
            bundle.Unload(false);
        }
    }

    public string? ReadPkgVersion()
    {
        var bytes = HostPlatform.IsEditor
            ? ScriptState.FileReader("GameVersion.lua", false)
            : AbLuaMgr.Instance.ReadLuaFile("GameVersion", true);
        // The table is disposed once the version is read; a version that is not a string gives
        // null.
        using var table = RunForTable(bytes, "GameVersion", "MyGameVersion");
        return table?["version"] as string;
    }

    /// <summary>
    /// The caller receives a live Lua table and has to dispose it.
    /// </summary>
    public LuaTable? ReadPkgLuaTable(string path) => RunForTable(AbLuaMgr.Instance.ReadLuaFile(path, true), path, path);

    private static LuaState ScriptState =>
        LuaMgr.Instance?.GetState() ?? throw new InvalidOperationException("ResMgr 没有 Lua 状态，无法运行脚本");

    private static LuaTable? RunForTable(byte[]? bytes, string script, string chunkName)
    {
        if (bytes is null) throw new InvalidOperationException("ResMgr 找不到脚本 " + script);
        var results = ScriptState.DoBuffer(bytes, chunkName);
        // Only the first result is returned, so references held by the others are released here.
        for (var i = 1; i < results.Length; i++) (results[i] as IDisposable)?.Dispose();
        return results.Length > 0 ? results[0] as LuaTable : null;
    }

    public LuaByteBuffer GetPbFileByte(string protoName) => AbLuaMgr.Instance.ReadPbFile(protoName);

    public void GetResMd5Info(LuaFunction func) => StartRoutine(Md5Inventory(func));

    /// <summary>One file per frame; progress stays below 1 until the final call.</summary>
    private IEnumerator Md5Inventory(LuaFunction func)
    {
        using (func)
        {
            // Sorted by ordinal comparison, so the order of the report does not depend on the file
            // system or culture.
            var files = Directory.Exists(BaseUtil.ResUpdateDataPath)
                ? Directory.GetFiles(BaseUtil.ResUpdateDataPath).Order(StringComparer.Ordinal).ToArray()
                : [];
            var list = new List<string>(files.Length);
            for (var i = 0; ; i++)
            {
                // Tested before the division below: an empty directory goes straight to the final
                // call with 1 and an empty list.
                if (i >= files.Length)
                {
                    func.Call(1, list.ToArray());
                    yield break;
                }
                // Four files report 0, 0.25, 0.5 and 0.75. The cap matters only for long lists:
                // file index 199 of 200 would give 0.995 and reports 0.99.
                func.Call(Math.Min((double)i / files.Length, 0.99));
                list.Add(Path.GetFileName(files[i]) + "|" + BaseUtil.md5file(files[i]));
                yield return null;
            }
        }
    }
}
