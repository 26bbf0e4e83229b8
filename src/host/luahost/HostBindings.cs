/*
 * Builds the list of C# classes visible to Lua, which LuaMgr binds to its new state while waking,
 * before it starts the bridge.
 */
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;
using Tovra.Platform.Tweens;

using Tovra.Host.App;
using Tovra.Host.Net;
using Tovra.Host.Resources;
using Tovra.Host.UiApi;
using Tovra.Host.UI.Components;
using Tovra.Host.Util;

namespace Tovra.Host.LuaHost;

/// <summary>
/// Every class the scripts can reach, with its Lua module: the managers' module "Tovra", the
/// engine's module "Engine", and global classes.
/// </summary>
public static class HostBindings
{
    public const string ManagersModule = "Tovra";

    /// <summary>
    /// Calls are chained on one set. A class added without a module name becomes a Lua global. The
    /// typeof form also accepts a static class, which C# forbids as a type argument.
    /// </summary>
    public static LuaBindingSet Create() => new LuaBindingSet()
        .AddRange(EngineBindings.Create())
        .AddRange(TweenBindings.Create())
        .Add<GameMgr>(ManagersModule)
        .Add<LuaMgr>(ManagersModule)
        .Add<LuaComponent>(ManagersModule)
        .Add<BaseUtil>(ManagersModule)
        .Add<ResMgr>(ManagersModule)
        .Add(typeof(SceneMgr), ManagersModule)
        .Add<NetMgr>(ManagersModule)
        .Add<ByteBuffer>(ManagersModule)
        .Add<ByteBuffer2>(ManagersModule)
        .Add(typeof(LongUtil))
        .Add(typeof(Util2))
        .Add(typeof(ZipUtil))
        .Add(typeof(CSharpTool))
        .Add<ScriptArgs>()
        .Add<AttachArgs>()
        .Add<CsRandomTool>()
        .Add<CurveArgs>()
        .Add<AndroidSDK>()
        .Add<iPhoneSDK>();
}
