using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Host.UI.Components;

/// <summary>A click hook scene authors wire to controls: <see cref="Click"/> calls the one Lua function the scripts set for all of them.</summary>
public sealed class ClickEvent : Behaviour
{
    /// <summary>Set through <c>CSharpTool.SetClickFunc</c>.</summary>
    public static LuaFunction? func;

    public void Click()
    {
        if (func is { IsAlive: true } hook)
            hook.Call();
    }
}
