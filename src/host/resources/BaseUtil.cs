/*
 * Turns resource and script paths into bundle names, and reads, writes and clears files under the
 * writable directory. Bundle names are flattened paths, hashed by default, and a lookup succeeds
 * only if the name was built by the same rules, so these helpers are the one place to change them.
 * EnsureDirs creates the directory tree that the update paths point to. The two root directories
 * are cached on first read, so settings they depend on must be in place earlier or be followed by
 * ResetDirectories.
 */
using System.Security.Cryptography;
using System.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;

using Tovra.Host.App;
using Tovra.Host.Net;

namespace Tovra.Host.Resources;

/// <summary>
/// File, naming and hashing helpers shared by the resource system, the Lua host and the scripts,
/// and the computed storage directories (each fixed on first use; every directory ends with "/").
/// </summary>
public class BaseUtil
{
    /// <summary>
    /// While true, bundle names are 32 hex digits; while false, they stay readable. ToAbFileName
    /// and LuaAbName both follow it, so switching it changes every name they produce, and files
    /// already stored under the other form are no longer found.
    /// </summary>
    [Platform.Lua.LuaHidden] public static bool useMd5FileName = true;
    [Platform.Lua.LuaHidden] public static int rep;

    /// <summary>The packaged-resource root of the desktop player, set from the development file.</summary>
    public static string? winPkgLocalResPath;

    private static string? _writeableDir, _resLocalPath;

    /// <summary>Forgets the computed directories (tests and a player that changes its settings).</summary>
    [Platform.Lua.LuaHidden]
    public static void ResetDirectories()
    {
        _writeableDir = null;
        _resLocalPath = null;
    }

    public static string WriteableDir => _writeableDir ??= HostPlatform.WriteableRoot() + GameMgr.AppName.ToLowerInvariant() + "/";
    public static string ResUpdatePath => WriteableDir + ResMgr.updateDir + "/";
    public static string ResUpdateDataPath => ResUpdatePath + ResMgr.abFileDir + "/";
    public static string ResUpdateTmpPath => ResUpdatePath + "tmp/";
    /// <summary>
    /// Reads winPkgLocalResPath only when the cache is empty; setting that field later has no
    /// effect until ResetDirectories runs.
    /// </summary>
    public static string ResLocalPath => _resLocalPath ??= HostPlatform.PackagedRoot(winPkgLocalResPath);
    public static string ResLocalDataPath => ResLocalPath + ResMgr.abFileDir + "/";

    // ---- naming ----

    public static string ToAbFileName(string path) =>
        md5FileName(path.Replace('\\', '_').Replace('/', '_').Replace(' ', '_').ToLowerInvariant()) + ".ab";

    public static string md5FileName(string text) => useMd5FileName ? md5(text) : text;

    public static string md5(string text) => md5(Encoding.UTF8.GetBytes(text));

    public static string md5(byte[] bytes) => FormatMd5(MD5.HashData(bytes));

    public static string md5file(string path)
    {
        // Hashes from the stream, so a large file is not held in memory as a whole. A missing file
        // throws.
        using var stream = File.OpenRead(path);
        return FormatMd5(MD5.HashData(stream));
    }

    [Platform.Lua.LuaHidden]
    public static string FormatMd5(byte[] digest) => Convert.ToHexStringLower(digest);

    /// <summary>The bundle holding a script: all scripts of one directory share one bundle.</summary>
    public static string LuaAbName(string preDir, string fileName)
    {
        var name = preDir;
        var slash = fileName.LastIndexOf('/');
        // Only the directory part is lower-cased and added. With preDir "lua", "UI/Login/Main"
        // gives "lua_ui/login", then "lua_ui_login.bytes" before hashing. A name without a
        // directory uses preDir alone.
        if (slash > 0) name += "_" + fileName[..slash].ToLowerInvariant();
        return md5FileName(name.Replace('\\', '_').Replace('/', '_') + ".bytes") + ".ab";
    }

    /// <summary>The text asset holding a script inside its bundle.</summary>
    public static string ToAbResName(string fileName)
    {
        // Keeps what follows the last separator, then completes the ending: "UI/Main" and
        // "UI/Main.lua" both give "Main.lua.bytes", while "net/Msg.pb" gives "Msg.pb.bytes".
        var name = fileName[(fileName.LastIndexOfAny(['/', '\\']) + 1)..];
        if (name.EndsWith(".bytes", StringComparison.Ordinal)) return name;
        if (name.EndsWith(".lua", StringComparison.Ordinal) || name.EndsWith(".pb", StringComparison.Ordinal)) return name + ".bytes";
        return name + ".lua.bytes";
    }

    public static byte[]? ReadLuaFromAb(Bundle bundle, string fileName)
    {
        var asset = bundle.LoadAsset<TextAsset>(ToAbResName(fileName));
        if (asset == null) return null;
        // The bytes must be taken before the asset is destroyed on the next line.
        var bytes = asset.bytes;
        EngineObject.DestroyImmediate(asset);
        return bytes;
    }

    public static byte[]? ReadLuaFromAbDict(Dictionary<string, Bundle> bundles, string bundleName, string fileName) =>
        bundles.TryGetValue(bundleName, out var bundle) ? ReadLuaFromAb(bundle, fileName) : null;

    // ---- directories and files ----

    public static void EnsureDirs()
    {
        EnsureDir(WriteableDir);
        EnsureDir(ResUpdatePath);
        EnsureDir(ResUpdateDataPath);
        // Unlike the directories above, tmp is emptied on each call, so nothing kept there
        // survives a restart of the resource manager.
        CleanDir(ResUpdateTmpPath);
    }

    public static void EnsureDir(string dir) => Directory.CreateDirectory(dir);

    public static void CleanDir(string dir)
    {
        DeleteDir(dir);
        Directory.CreateDirectory(dir);
    }

    public static void DeleteDir(string dir)
    {
        if (!Directory.Exists(dir)) return;
        Directory.Delete(dir, true);
        // Cuts the last character before adding ".meta", so dir has to end with a separator:
        // "update/tmp/" leads to "update/tmp.meta".
        DeleteFile(dir[..^1] + ".meta");
    }

    public static void DeleteFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    public static bool WriteFile(string fileName, string text)
    {
        try
        {
            EnsureDir(WriteableDir);
            File.WriteAllText(WriteableDir + fileName, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    public static string ReadFile(string fileName)
    {
        var path = WriteableDir + fileName;
        // A missing file and an empty one both give "", so callers cannot tell them apart.
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";
    }

    public static bool SaveFileToUpdateDir(string fileName, string dir, byte[] bytes)
    {
        try
        {
            // Checked before any directory is created, so a refused path leaves nothing on disk.
            if (!UpdatePathGuard.IsInside(dir, fileName, out var refused))
            {
                Log.Error("更新文件的路径不在更新目录内，拒绝写入：" + refused);
                return false;
            }
            var target = ResUpdatePath + dir + "/";
            EnsureDir(target);
            File.WriteAllBytes(target + fileName, bytes);
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    /// <summary>
    /// A file above 2,147,483,647 bytes throws an OverflowException instead of returning a wrapped
    /// size; a missing file throws too.
    /// </summary>
    public static int FileSize(string path) => checked((int)new FileInfo(path).Length);

    public static string MyEndsWith(string name, string? suffix) =>
        string.IsNullOrEmpty(suffix) || name.EndsWith(suffix, StringComparison.Ordinal) ? name : name + suffix;

    public static string RandomString(string prefix, string suffix, int length)
    {
        var text = new StringBuilder(prefix, prefix.Length + length + suffix.Length);
        var value = DateTime.Now.Ticks + rep;
        rep++;
        // rep changes on each call and feeds both the value and the shift, so calls within the
        // same clock tick do not start from the same inputs. The cast may overflow, which is
        // intended to wrap.
        var random = new Random(unchecked((int)(value | (value >> (rep % 64)))));
        for (var i = 0; i < length; i++)
        {
            var b = random.Next();
            // An odd number gives a letter and an even one a digit: 27 gives 27 % 26 = 1, so 'B',
            // and 14 gives 14 % 10 = 4, so '4'.
            text.Append(b % 2 == 1 ? (char)('A' + b % 26) : (char)('0' + b % 10));
        }
        return text.Append(suffix).ToString();
    }
}
