using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.UI.Events;

namespace Tovra.Host.UiApi;

// Press, release, exit, select and drag bindings: one function per slot of the pointer relay, or entries of the
// event trigger. The functions get the selected object, and for drags the pointer position too.
public static partial class CSharpTool
{
    /// <summary>Puts <paramref name="func"/> in the relay's pointer-down slot, in place of the one there.</summary>
    public static void SetIPressDown(SceneObject obj, LuaFunction? func)
    {
        if (Resolve(obj, out var node))
            SetIPressDown(node, func);
    }

    public static void SetIPressDown(Node trans, LuaFunction? func)
    {
        if (Present(trans))
            Replace(ref RelayOf(trans.SceneObject).pointerDown, func);
    }

    public static void SetIPressUp(SceneObject obj, LuaFunction? func)
    {
        if (Resolve(obj, out var node))
            SetIPressUp(node, func);
    }

    public static void SetIPressUp(Node trans, LuaFunction? func)
    {
        if (Present(trans))
            Replace(ref RelayOf(trans.SceneObject).pointerUp, func);
    }

    public static void SetIPointerExit(SceneObject obj, LuaFunction? func)
    {
        if (Resolve(obj, out var node))
            SetIPointerExit(node, func);
    }

    public static void SetIPointerExit(Node trans, LuaFunction? func)
    {
        if (Present(trans))
            Replace(ref RelayOf(trans.SceneObject).pointerExit, func);
    }

    /// <summary>Appends a pointer-down entry to the object's event trigger (added when absent); <paramref name="reset"/> first removes every entry, of all kinds.</summary>
    public static void SetPressDown(SceneObject obj, LuaFunction? func, bool reset) => BindTrigger(obj, EventKind.PointerDown, func, reset);

    public static void SetPressDown(Node trans, LuaFunction? func, bool reset) => BindTrigger(trans, EventKind.PointerDown, func, reset);

    public static void SettPressUp(SceneObject obj, LuaFunction? func, bool reset) => BindTrigger(obj, EventKind.PointerUp, func, reset);

    public static void SettPressUp(Node trans, LuaFunction? func, bool reset) => BindTrigger(trans, EventKind.PointerUp, func, reset);

    public static void SetPointerExit(SceneObject obj, LuaFunction? func, bool reset) => BindTrigger(obj, EventKind.PointerExit, func, reset);

    public static void SetPointerExit(Node trans, LuaFunction? func, bool reset) => BindTrigger(trans, EventKind.PointerExit, func, reset);

    public static void SetSelect(SceneObject obj, LuaFunction? func, bool reset) => BindTrigger(obj, EventKind.Select, func, reset);

    public static void SetSelect(Node trans, LuaFunction? func, bool reset) => BindTrigger(trans, EventKind.Select, func, reset);

    /// <summary>As <see cref="SetPressDown(Node, LuaFunction, bool)"/> for the drag's begin; the function also gets the pointer position.</summary>
    public static void SetBeginDrag(SceneObject obj, LuaFunction? func, bool reset) => BindTrigger(obj, EventKind.BeginDrag, func, reset);

    public static void SetBeginDrag(Node trans, LuaFunction? func, bool reset) => BindTrigger(trans, EventKind.BeginDrag, func, reset);

    /// <summary>Every pointer move while dragging.</summary>
    public static void SetOnDrag(Node trans, LuaFunction? func, bool reset) => BindTrigger(trans, EventKind.Drag, func, reset);

    public static void SetEndDrag(SceneObject obj, LuaFunction? func, bool reset) => BindTrigger(obj, EventKind.EndDrag, func, reset);

    public static void SetEndDrag(Node trans, LuaFunction? func, bool reset) => BindTrigger(trans, EventKind.EndDrag, func, reset);

    /// <summary>A relay slot's new handler; the function of the one it replaces is released.</summary>
    static void Replace(ref Action<PointerEventData>? slot, LuaFunction? func)
    {
        SelectedObjectCall.Release(slot);
        slot = new SelectedObjectCall(func, withPointer: false).Invoke;
    }

    static void BindTrigger(SceneObject? obj, EventKind kind, LuaFunction? func, bool reset)
    {
        if (Resolve(obj, out var node))
            BindTrigger(node, kind, func, reset);
    }

    static void BindTrigger(Node? trans, EventKind kind, LuaFunction? func, bool reset)
    {
        if (!Present(trans))
            return;
        var owner = trans.SceneObject;
        var trigger = owner.GetComponent<EventTrigger>() ?? owner.AddComponent<EventTrigger>();
        if (reset)
            trigger.ClearEntries();
        bool withPointer = kind is EventKind.BeginDrag or EventKind.Drag or EventKind.EndDrag;
        trigger.AddEntry(kind).Callback.AddListener(new SelectedObjectCall(func, withPointer).Invoke);
    }
}
