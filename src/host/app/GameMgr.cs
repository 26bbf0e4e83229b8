using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;

namespace Tovra.Host.App;

/// <summary>
/// Forwards application events to the scripts' app table, and holds the version constants, the
/// platform code and the logging entry points.
/// </summary>
public sealed class GameMgr : Behaviour
{
    public const string AppName = "Tovra";
    public const string BasicVersion = "01.01.49";
    public const string EditorVersion = "99.99.99";

    public static GameMgr? gInstance;
    public static GameMgr? Instance => gInstance;

    [LuaHidden] public int reachability;
    [LuaHidden] public LuaTable? luaTable;
    private IAndroidActivity? jo;

    protected override void Awake()
    {
        gInstance = this;
        Engine.Current.Scenes.Loaded += OnSceneLoaded;
        reachability = GetNetType();
        Engine.Current.Application.LowMemory += OnLowMemory;
    }

    protected override void OnDestroy()
    {
        Engine.Current.Scenes.Loaded -= OnSceneLoaded;
        Engine.Current.Application.LowMemory -= OnLowMemory;
        luaTable?.Dispose();
        luaTable = null;
        if (gInstance == this) gInstance = null;
    }

    protected override void Update()
    {
        var current = GetNetType();
        if (current != reachability)
        {
            CallLua("OnNetworkChange", current);
            reachability = current;
        }
        var input = Engine.Current.Input;
        if (input.GetPointerDown()) CallLua("ClickScreen", TapPosition(input.PointerPosition));
    }

    /// <summary>
    /// The tap in the local space of the start-up object's rectangle (the root of a screen-space UI,
    /// whose world units are screen pixels), or in screen pixels when the object has no rectangle.
    /// </summary>
    private Vector2 TapPosition(Vector2 screen)
    {
        if (SceneObject.RectNode is not { } rect) return screen;
        var local = rect.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(local.X, local.Y);
    }

    protected override void OnApplicationFocus(bool hasFocus) => CallLua("OnApplicationFocus", hasFocus);

    protected override void OnApplicationPause(bool paused) => CallLua("OnApplicationPause", paused);

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode) => CallLua("OnSceneLoaded", Engine.Current.Scenes.Active.Name);

    private void OnLowMemory() => CallLua("LowMemory", "");

    public void CallMisc(object[] array) => CallLua("OnMisc", array);

    /// <summary>Calls the app table's function <paramref name="name"/> with the table and the value; Lua errors propagate.</summary>
    [LuaHidden]
    public void CallLua<T>(string name, T value)
    {
        if (luaTable is not { IsAlive: true } table) return;
        table.CallMethod(name, value);
    }

    public static void SetAppTable(LuaTable table)
    {
        if (gInstance == null) return;
        // Every call brings its own reference, even to the table already held; the held one goes.
        if (!ReferenceEquals(gInstance.luaTable, table)) gInstance.luaTable?.Dispose();
        gInstance.luaTable = table;
    }

    public static void SetInitArgs(LuaTable tab)
    {
        var useEditorRes = RequiredBool(tab, "useEditorRes");
        var useLuaCode = RequiredBool(tab, "useLuaCode");
        var useUpdateRes = RequiredBool(tab, "useUpdateRes");
        var luaUrl = tab.TypeOf("luaUrl") switch
        {
            LuaValueType.Nil => null,
            LuaValueType.String => tab.Get<string>("luaUrl"),
            _ => throw new ArgumentException("SetInitArgs: luaUrl must be a string or nil"),
        };
        ResMgr.useEditorRes = useEditorRes;
        ResMgr.useLuaCode = useLuaCode;
        ResMgr.useUpdateRes = useUpdateRes;
        AbLuaMgr.luaUrl = luaUrl;
    }

    private static bool RequiredBool(LuaTable tab, string field) =>
        tab.TypeOf(field) == LuaValueType.Boolean
            ? tab.Get<bool>(field)
            : throw new ArgumentException("SetInitArgs: " + field + " must be a boolean");

    public static string GetLocalVersion() => HostPlatform.IsEditor ? EditorVersion : BasicVersion;

    public static int GetCurPlatform() => HostPlatform.PlatformCode;

    public static string GetSysLanguage() => Engine.Current.Application.SystemLanguage;

    public static int GetNetType() => (int)Engine.Current.Application.Reachability;

    public static void Log(string text) => Platform.Engine.Log.Info(text);
    public static void LogWarning(string text) => Platform.Engine.Log.Warning(text);
    public static void LogError(string text) => Platform.Engine.Log.Error(text);

    /// <summary>Whether an Android expansion file is present; there is none off Android.</summary>
    public bool ExistsObb() => HostPlatform.PlatformCode == HostPlatform.Android && Activity().CallBool("existsObb");

    public byte[]? LoadFromObb(string fileName) => Activity().CallBytes("loadFromObb", fileName);

    private IAndroidActivity Activity() =>
        jo ??= AndroidBridge.CurrentActivity ?? throw new InvalidOperationException("no Android activity");
}
