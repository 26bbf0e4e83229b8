using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Host.UI.Components;

/// <summary>
/// A global click hook: reactions wired to controls call <see cref="Click"/>, which calls the one Lua function the
/// scripts set (<c>CSharpTool.SetClickFunc</c>) with no arguments.
/// </summary>
public sealed class ClickEvent : Behaviour
{
    static LuaFunction? _func;

    /// <summary>The function every click calls; a new one releases the one it replaces.</summary>
    public static LuaFunction? func
    {
        get => _func;
        set
        {
            if (ReferenceEquals(_func, value))
                return;
            _func?.Dispose();
            _func = value;
        }
    }

    public void Click()
    {
        if (_func is { IsAlive: true } hook)
            hook.Call();
    }
}
