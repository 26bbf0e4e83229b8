using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.UI.Events;
using Tovra.Host.UI.Components;

namespace Tovra.Host.UiApi;

// The host callbacks through which the input bindings call their Lua functions. A nil or released function
// is kept in its place and calls nothing.

/// <summary>A Lua function bound to a pointer relay slot or an event trigger entry: called with the selected object, and for drags with the pointer position too.</summary>
internal sealed class SelectedObjectCall(LuaFunction? func, bool withPointer)
{
    readonly LuaFunction? _func = func;

    public void Invoke(EventData eventData)
    {
        if (_func is not { IsAlive: true } bound)
            return;
        if (withPointer)
            bound.Call(eventData.SelectedObject, Engine.Current.Input.PointerPosition);
        else
            bound.Call(eventData.SelectedObject);
    }

    /// <summary>Releases the function of a relay handler that is being replaced.</summary>
    public static void Release(Delegate? handler)
    {
        if (handler?.Target is SelectedObjectCall call)
            call._func?.Dispose();
    }
}

/// <summary>
/// A button click action the bindings record: <c>func()</c>, then, when given, <c>audioFunc()</c> for an
/// object that has no <see cref="ClickAudio"/> at that moment. One delegate of it goes to the button's click
/// event and into the click record, so the record can remove it from the event again.
/// </summary>
internal sealed class ButtonClickAction(SceneObject owner, LuaFunction func, LuaFunction? audioFunc)
{
    public void Invoke()
    {
        if (func.IsAlive)
            func.Call();
        if (audioFunc is { IsAlive: true } audio && owner && owner.GetComponent<ClickAudio>() is null)
            audio.Call();
    }
}
