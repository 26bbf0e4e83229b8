using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Host.UiApi;

// Visibility and hierarchy.
public static partial class CSharpTool
{
    /// <summary>The object's own active flag, whatever its parents.</summary>
    public static bool IsShowObject(SceneObject obj) => Resolve(obj, out var node) && IsShowObject(node);

    public static bool IsShowObject(Node trans) => Present(trans) && trans.SceneObject.ActiveSelf;

    public static void ShowObject(SceneObject obj, bool _show)
    {
        if (Resolve(obj, out var node))
            ShowObject(node, _show);
    }

    public static void ShowObject(Node trans, bool _show)
    {
        if (Present(trans))
            trans.SceneObject.SetActive(_show);
    }

    /// <summary>Sets the active flag of every direct child.</summary>
    public static void ShowChildObject(SceneObject obj, bool _show)
    {
        if (Resolve(obj, out var node))
            ShowChildObject(node, _show);
    }

    public static void ShowChildObject(Node trans, bool _show)
    {
        if (!Present(trans))
            return;
        for (int i = 0; i < trans.ChildCount; i++)
            trans.GetChild(i).SceneObject.SetActive(_show);
    }

    /// <summary>Writes "showNum" (direct children whose own flag is set) and "totalNum" (all direct children) into <paramref name="tab"/>.</summary>
    public static void GetChildrenShowNum(Node trans, LuaTable tab)
    {
        if (!Present(trans))
            return;
        ArgumentNullException.ThrowIfNull(tab);
        int shown = 0;
        for (int i = 0; i < trans.ChildCount; i++)
        {
            if (trans.GetChild(i).SceneObject.ActiveSelf)
                shown++;
        }
        tab["showNum"] = shown;
        tab["totalNum"] = trans.ChildCount;
    }

    /// <summary>The descendant at a "/"-separated path of child names, or nil (not logged).</summary>
    public static Node? Find(SceneObject obj, string _childName) => Resolve(obj, out var node) ? Find(node, _childName) : null;

    public static Node? Find(Node trans, string _childName) => Present(trans) ? trans.Find(_childName) : null;

    /// <summary>Unguarded: moves the child under the parent keeping its world position, then resets its local scale and position.</summary>
    public static void SetParent(SceneObject child, Node parent) =>
        SetParent(Required(child, nameof(SetParent), "child").Node, parent);

    public static void SetParent(Node child, Node parent)
    {
        var moved = Required(child, nameof(SetParent), "child");
        moved.SetParent(Required(parent, nameof(SetParent), "parent"), true);
        moved.LocalScale = Vector3.One;
        moved.LocalPosition = Vector3.Zero;
    }

    public static void DestroyAllChildren(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            DestroyAllChildren(node);
    }

    public static void DestroyAllChildren(Node trans)
    {
        if (!Present(trans))
            return;
        // Backwards: without a running frame loop a destruction takes the child out at once.
        for (int i = trans.ChildCount - 1; i >= 0; i--)
            EngineObject.Destroy(trans.GetChild(i).SceneObject);
    }

    public static void DelChildren(SceneObject obj) => DestroyAllChildren(obj);

    public static void DelChildren(Node trans) => DestroyAllChildren(trans);

    /// <summary>Destroys every child of the target's parent but the first, the target among them when it is not the first.</summary>
    public static void DelBuddy(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            DelBuddy(node);
    }

    public static void DelBuddy(Node trans)
    {
        if (!Present(trans))
            return;
        var parent = trans.Parent ?? throw new ArgumentException("CSharpTool.DelBuddy: '" + trans.Name + "' has no parent");
        for (int i = parent.ChildCount - 1; i >= 1; i--)
            EngineObject.Destroy(parent.GetChild(i).SceneObject);
    }
}
