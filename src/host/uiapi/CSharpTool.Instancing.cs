using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Host.UiApi;

// Instancing: all unguarded; every clone carries its template's name, without the clone suffix. A node
// template answers the clone's node, an object template the clone object.
public static partial class CSharpTool
{
    /// <summary>A clone without a parent, at local position <paramref name="position"/>.</summary>
    public static SceneObject NewGameObject(SceneObject template, Vector3 position)
    {
        var clone = Clone(template, null, false, nameof(NewGameObject));
        clone.Node.LocalPosition = position;
        return clone;
    }

    public static Node NewGameObject(Node template, Vector3 position) =>
        NewGameObject(Required(template, nameof(NewGameObject), "template").SceneObject, position).Node;

    /// <summary>A clone under <paramref name="parent"/>, keeping the template's world placement when <paramref name="worldPosStays"/> is set, else its local one.</summary>
    public static SceneObject NewGameObject(SceneObject template, Node parent, bool worldPosStays) =>
        Clone(template, Required(parent, nameof(NewGameObject), "parent"), worldPosStays, nameof(NewGameObject));

    public static Node NewGameObject(Node template, Node parent, bool worldPosStays) =>
        NewGameObject(Required(template, nameof(NewGameObject), "template").SceneObject, parent, worldPosStays).Node;

    /// <summary>A clone beside the template (under its parent), at its world position and rotation.</summary>
    public static SceneObject NewGameObject2(SceneObject template)
    {
        var original = Required(template, nameof(NewGameObject2), "template").Node;
        var clone = Clone(template, original.Parent, false, nameof(NewGameObject2));
        clone.Node.SetPositionAndRotation(original.Position, original.Rotation);
        return clone;
    }

    public static Node NewGameObject2(Node template) =>
        NewGameObject2(Required(template, nameof(NewGameObject2), "template").SceneObject).Node;

    /// <summary>A clone under <paramref name="parent"/> at world position <paramref name="position"/> and world rotation <paramref name="rotation"/>.</summary>
    public static SceneObject NewGameObject4(SceneObject template, Vector3 position, Quaternion rotation, Node parent)
    {
        var clone = Clone(template, Required(parent, nameof(NewGameObject4), "parent"), false, nameof(NewGameObject4));
        clone.Node.SetPositionAndRotation(position, rotation);
        return clone;
    }

    public static Node NewGameObject4(Node template, Vector3 position, Quaternion rotation, Node parent) =>
        NewGameObject4(Required(template, nameof(NewGameObject4), "template").SceneObject, position, rotation, parent).Node;

    /// <summary>A clone under <paramref name="parent"/> with the template's local position, rotation and scale.</summary>
    public static SceneObject NewGameObject5(SceneObject template, Node parent) =>
        Clone(template, Required(parent, nameof(NewGameObject5), "parent"), false, nameof(NewGameObject5));

    public static Node NewGameObject5(Node template, Node parent) =>
        NewGameObject5(Required(template, nameof(NewGameObject5), "template").SceneObject, parent).Node;

    static SceneObject Clone(SceneObject template, Node? parent, bool keepWorld, string operation)
    {
        var original = Required(template, operation, "template");
        var clone = SceneObject.Instantiate(original, parent, keepWorld);
        clone.Name = original.Name;
        return clone;
    }
}
