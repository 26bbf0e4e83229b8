using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Host.App;

/// <summary>
/// The text protocol with the platform's native layer: calls carry a method name and one text
/// and answer text; native messages arrive through <see cref="OnSDKCall"/> and go to one Lua function.
/// </summary>
public abstract class SdkNativeComponent : Behaviour
{
    public LuaFunction? luaFun;

    public abstract void Init();

    public abstract string CallSDK(string type, string args);

    public void SetLuaFun(LuaFunction? fun)
    {
        if (!ReferenceEquals(luaFun, fun)) luaFun?.Dispose();
        luaFun = fun;
    }

    /// <summary>Reached by the native side's message to this component's scene object.</summary>
    public void OnSDKCall(string args)
    {
        if (luaFun is { IsAlive: true }) luaFun.Call(args);
    }

    protected override void OnDestroy()
    {
        luaFun?.Dispose();
        luaFun = null;
    }
}
