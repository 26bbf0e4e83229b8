using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Host.LuaHost;
using Tovra.Host.UI.Components;

namespace Tovra.Host.UiApi;

// Attached objects and script arguments. A missing node here is "trans对象是空".
public static partial class CSharpTool
{
    /// <summary>The object in slot 1..3 of the node's <see cref="AttachArgs"/>, which is added when the object has none.</summary>
    public static SceneObject? GetSubObj(Node trans, int index) =>
        Present(trans, TransMissing) ? Slot(AttachArgsOf(trans), index) : null;

    /// <summary>Stores <paramref name="obj"/> in slot 1..3 (another index stores nothing), adding <see cref="AttachArgs"/> when absent.</summary>
    public static void AddSubObj(Node trans, SceneObject obj, int index)
    {
        if (!Present(trans, TransMissing) || !Present(obj))
            return;
        var slots = AttachArgsOf(trans);
        switch (index)
        {
            case 1: slots.obj1 = obj; break;
            case 2: slots.obj2 = obj; break;
            case 3: slots.obj3 = obj; break;
        }
    }

    /// <summary>Empties the slot of the node's <see cref="AttachArgs"/>, if it has one, and destroys what was in it.</summary>
    public static void DelSubObj(Node trans, int index)
    {
        if (Present(trans, TransMissing) && trans.SceneObject.GetComponent<AttachArgs>() is { } slots)
            ClearSlot(slots, index);
    }

    /// <summary>Unguarded: <see cref="DelSubObj"/> for every <see cref="AttachArgs"/> on the object and its active descendants.</summary>
    public static void DelAllSubObj(Node trans, int index)
    {
        var all = Scratch<AttachArgs>.Take();
        Required(trans, nameof(DelAllSubObj), "trans").SceneObject.GetComponentsInChildren(false, all);
        foreach (var slots in all)
            ClearSlot(slots, index);
        Scratch<AttachArgs>.Return(all);
    }

    /// <summary>Adds 1 to counter <c>int1</c>..<c>int5</c> of the node's <see cref="ScriptArgs"/> (added when absent), then with <paramref name="destroyEff"/> empties slot <paramref name="effIndex"/>.</summary>
    public static void AddVersion(Node trans, int index, bool destroyEff, int effIndex)
    {
        if (!Present(trans, TransMissing))
            return;
        var owner = trans.SceneObject;
        var args = owner.GetComponent<ScriptArgs>() ?? owner.AddComponent<ScriptArgs>();
        switch (index)
        {
            case 1: args.int1++; break;
            case 2: args.int2++; break;
            case 3: args.int3++; break;
            case 4: args.int4++; break;
            case 5: args.int5++; break;
        }
        if (destroyEff)
            DelSubObj(trans, effIndex);
    }

    /// <summary>The object's own <see cref="ScriptArgs"/>, else the nearest one above it; nil when there is none.</summary>
    public static ScriptArgs? GetSelfOrParentArgs(SceneObject obj) => Resolve(obj, out var node) ? GetSelfOrParentArgs(node) : null;

    public static ScriptArgs? GetSelfOrParentArgs(Node trans) => Present(trans) ? trans.GetComponentInParent<ScriptArgs>() : null;

    /// <summary>Sets the field <paramref name="name"/> (<c>int1</c>..<c>int5</c>) of the nearest <see cref="ScriptArgs"/> on the object or above it.</summary>
    /// <exception cref="ArgumentException">No <see cref="ScriptArgs"/> there, or no such field (nothing changes).</exception>
    public static void SetParentScriptIntArgs(Node trans, string name, int value)
    {
        if (!Present(trans))
            return;
        var args = trans.GetComponentInParent<ScriptArgs>()
            ?? throw new ArgumentException("CSharpTool.SetParentScriptIntArgs: no ScriptArgs on '" + trans.Name + "' or above it");
        switch (name)
        {
            case nameof(ScriptArgs.int1): args.int1 = value; break;
            case nameof(ScriptArgs.int2): args.int2 = value; break;
            case nameof(ScriptArgs.int3): args.int3 = value; break;
            case nameof(ScriptArgs.int4): args.int4 = value; break;
            case nameof(ScriptArgs.int5): args.int5 = value; break;
            default: throw new ArgumentException("CSharpTool.SetParentScriptIntArgs: ScriptArgs has no integer field " + name);
        }
    }

    /// <summary>The table of the nearest <see cref="LuaComponent"/> on the object or above it: the window or widget script that owns it.</summary>
    public static LuaTable? GetLuaTable(Node trans) => Present(trans, TransMissing) ? trans.GetComponentInParent<LuaComponent>()?.table : null;

    /// <summary>Unguarded: as the node form.</summary>
    public static LuaTable? GetLuaTable(SceneObject obj) =>
        Required(obj, nameof(GetLuaTable), "obj").GetComponentInParent<LuaComponent>()?.table;

    static AttachArgs AttachArgsOf(Node trans) =>
        trans.SceneObject.GetComponent<AttachArgs>() ?? trans.SceneObject.AddComponent<AttachArgs>();

    static SceneObject? Slot(AttachArgs slots, int index) => index switch
    {
        1 => slots.obj1,
        2 => slots.obj2,
        3 => slots.obj3,
        _ => null,
    };

    static void ClearSlot(AttachArgs slots, int index)
    {
        var attached = Slot(slots, index);
        switch (index)
        {
            case 1: slots.obj1 = null; break;
            case 2: slots.obj2 = null; break;
            case 3: slots.obj3 = null; break;
        }
        if (attached)
            EngineObject.Destroy(attached);
    }
}
