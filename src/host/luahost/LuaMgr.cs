using System.Collections;
using System.Globalization;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

using Tovra.Host.App;
using Tovra.Host.Resources;
using Tovra.Host.Util;

namespace Tovra.Host.LuaHost;

/// <summary>
/// Owns the single Lua state: opens the native modules, binds the script-visible classes, sets the
/// development search directories, starts the bridge, drives it each frame, runs the base-version
/// and cover check, and one frame later the entry script.
/// </summary>
public sealed class LuaMgr : Behaviour
{
    public const string EntryScript = "LuaMain.lua";
    public const string ProfilerModule = "Bridge.Profiler";
    public const string DoStrChunkName = "LuaMgr_DoStr";
    public const string CfgPath = "PlatInfo/cfg.lua";

    /// <summary>
    /// The development file of the desktop player: the setting TOVRA_LUAPATH_FILE, else "c:/luapath.txt"
    /// on Windows; none elsewhere.
    /// </summary>
    [LuaHidden]
    public static string? DevelopmentFile { get; set; } =
        Environment.GetEnvironmentVariable("TOVRA_LUAPATH_FILE") ?? (OperatingSystem.IsWindows() ? "c:/luapath.txt" : null);

    public static LuaMgr? gInstance;
    public static LuaMgr? Instance => gInstance;

    private LuaState? luaState;
    private LuaFrameDriver? looper;
    private LuaTable? profiler;

    /// <summary>
    /// Whether the Lua host started: the state was created, its native modules opened, the classes
    /// bound and the bridge started. False when any of that failed (see <see cref="LuaHostFailure"/>);
    /// the entry script is then never run and the player should stop.
    /// </summary>
    [LuaHidden] public bool LuaHostStarted { get; private set; }

    /// <summary>Why the Lua host did not start (the logged message), or null.</summary>
    [LuaHidden] public string? LuaHostFailure { get; private set; }

    protected override void Awake()
    {
        gInstance = this;
        try
        {
            var state = luaState = new LuaState();
            state.FileReader = (name, force) => AbLuaMgr.ReadScript(state, name, force);
            OpenLibs();
            state.Classes.Bind(HostBindings.Create());
            InitLuaPath();
            InitStart();
            looper = SceneObject.AddComponent<LuaFrameDriver>();
            looper.Bind(state);
        }
        catch (Exception e)
        {
            FailStart(e);
            return;
        }
        LuaHostStarted = true;
        CheckBaseVersionAndCover();
    }

    /// <summary>Logs why the host did not start and closes what was built, so no script runs in a half-made state.</summary>
    private void FailStart(Exception e)
    {
        LuaHostFailure = "the Lua host did not start: " + e.GetBaseException().Message;
        Log.Error(LuaHostFailure);
        CloseState();
    }

    protected override void Start()
    {
        if (LuaHostStarted && luaState is { IsDisposed: false }) StartLuaFile();
        else Log.Error(EntryScript + " is not run: " + (LuaHostFailure ?? "the Lua state is closed"));
    }

    protected override void OnDestroy() => Close();

    [LuaHidden] public void OpenLibs() => LuaHostModules.Open(State);

    [LuaHidden]
    public void InitLuaPath()
    {
        if (HostPlatform.IsEditor)
        {
            State.AddSearchPath(ResMgr.luaSrcPath);
            State.AddSearchPath(ResMgr.toLuaPath);
            State.AddSearchPath(HostPlatform.DataDirectory);
        }
        else if (HostPlatform.PlatformCode == HostPlatform.DesktopPlayer && DevelopmentFile is { } file && File.Exists(file))
        {
            ApplyDevelopmentFile(File.ReadAllLines(file));
        }
    }

    /// <summary>Applies the lines of the development file: a "resPath" root and Lua search directories.</summary>
    [LuaHidden]
    public void ApplyDevelopmentFile(IEnumerable<string> lines)
    {
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith("resPath", StringComparison.Ordinal))
            {
                var fields = line.Split('=');
                // A "resPath" line without "=" names nothing; it is skipped.
                if (fields.Length < 2) continue;
                var root = fields[1].Trim();
                BaseUtil.winPkgLocalResPath = root.EndsWith('/') ? root : root + "/";
                continue;
            }
            Log.Info("加入本地路径 = " + line);
            // One bad line is reported and the others still apply.
            try { State.AddSearchPath(line); }
            catch (LuaException e) { Log.Error(e.Message); }
        }
    }

    [LuaHidden] public void InitStart() => State.Start();

    /// <summary>Discards downloaded updates after a fresh installation over an older one.</summary>
    [LuaHidden]
    public void CheckBaseVersionAndCover()
    {
        var baseVersion = BaseUtil.ReadFile("_v_base");
        int reason;
        if (baseVersion != GameMgr.BasicVersion)
        {
            Log.Info("_oldBaseVersion = " + baseVersion + ", GameMgr.BasicVersion = " + GameMgr.BasicVersion);
            reason = 1;
        }
        else
        {
            var oldCover = BaseUtil.ReadFile("_cover_v");
            var configured = ConfiguredCoverVersion();
            if (oldCover.Length > 0 && oldCover == configured) return;
            Log.Info("cfgCoverV = " + configured + ", _oldCoverV = " + oldCover);
            reason = 2;
        }
        Log.Info("覆盖安装，删除缓存资源 type = " + reason);
        BaseUtil.CleanDir(BaseUtil.ResUpdateDataPath);
        BaseUtil.CleanDir(BaseUtil.ResUpdatePath);
        BaseUtil.DeleteFile(BaseUtil.WriteableDir + "_v");
    }

    private string ConfiguredCoverVersion()
    {
        var cfg = DoPathFile(CfgPath) ?? throw new LuaException(CfgPath + " did not return a table");
        try
        {
            return cfg.TypeOf("cover_v") switch
            {
                LuaValueType.String => cfg.Get<string>("cover_v")!,
                LuaValueType.Number => cfg.Get<double>("cover_v").ToString("G14", CultureInfo.InvariantCulture),
                _ => throw new LuaException(CfgPath + " defines no cover_v"),
            };
        }
        finally
        {
            cfg.Dispose();
        }
    }

    // ---- script-visible operations ----

    public void StartLuaFile() => State.DoFile(EntryScript);

    public LuaTable? DoFile(string fileName) => FirstTable(State.DoFile(fileName));

    public LuaTable? DoPathFile(string path)
    {
        var bytes = Util2.ReadBytes(path) ?? throw new LuaException("cannot read " + path);
        return FirstTable(State.DoBuffer(bytes, path));
    }

    public LuaTable? DoStr(string code) => FirstTable(State.DoString(code, DoStrChunkName));

    private static LuaTable? FirstTable(object?[] results)
    {
        LuaTable? first = null;
        for (var i = 0; i < results.Length; i++)
        {
            if (i == 0 && results[i] is LuaTable t) first = t;
            else (results[i] as LuaRef)?.Dispose();
        }
        return first;
    }

    public LuaFunction? GetFunction(string name) => State.GetFunction(name);

    public LuaTable? GetTable(string name) => State.GetTable(name);

    /// <summary>
    /// Calls the function with the array as a host array object. The function's reference is released
    /// after the call: kept, every call would leave one more registry entry behind.
    /// </summary>
    public void CallFunction(string name, object[] array)
    {
        using var function = GetFunction(name);
        function?.Call(array);
    }

    public static void CallMethod(string module, string function, object[] array) =>
        gInstance?.CallFunction(module + "." + function, array);

    public LuaState GetState() => State;

    public void LuaGC() => State.Collect();

    /// <summary>Waits for an engine wait object, then calls the function once and releases it.</summary>
    public void LuaCxCoroutine(object wait, LuaFunction function) => StartRoutine(WaitThenCall(wait, function));

    private static IEnumerator WaitThenCall(object wait, LuaFunction function)
    {
        yield return wait;
        try { function.Call(); }
        finally { function.Dispose(); }
    }

    public void AttachProfiler()
    {
        if (profiler is { IsAlive: true }) return;
        profiler = State.Require(ProfilerModule) as LuaTable;
        profiler?.CallMethod("start");
    }

    public void DetachProfiler()
    {
        if (profiler is not { IsAlive: true } attached) return;
        attached.CallMethod("stop");
        attached.CallMethod("clear");
        attached.Dispose();
        profiler = null;
    }

    [LuaHidden]
    public void Close()
    {
        CloseState();
        LuaHostStarted = false;
        if (gInstance == this) gInstance = null;
    }

    private void CloseState()
    {
        if (looper != null) DestroyImmediate(looper);
        looper = null;
        profiler?.Dispose();
        profiler = null;
        luaState?.Dispose();
        luaState = null;
    }

    private LuaState State => luaState ?? throw new InvalidOperationException("the Lua state is closed");
}
