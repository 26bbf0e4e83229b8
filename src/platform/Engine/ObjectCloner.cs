/*
 * Copies a scene object with its components and descendants, then puts the copy into a scene or
 * under a parent. CopyTree first builds the objects and fills the CloneMap with pairs of original
 * and copy. Only then does CopyFields copy component fields, because Remap can redirect a
 * reference only when its target is already mapped. RunOnCloned follows once the fields of all
 * components are set, and Place comes last, so the clone enters the hierarchy complete.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tovra.Platform.Engine;

/// <summary>
/// Deep copy of an object tree. Components are created anew and get every instance field of their own
/// types copied, except delegates and <see cref="NotClonedAttribute"/> fields. References to objects or
/// components inside the copied tree point to their copies, others stay; arrays and lists are copied
/// (with the same remapping of their elements) so a clone never shares them with its original.
/// </summary>
internal static class ObjectCloner
{
    const string CloneSuffix = "(Clone)";

    static readonly ConcurrentDictionary<Type, FieldInfo[]> CopiedFields = new();

    public static SceneObject Clone(SceneObject original, Node? parent, bool keepWorld) =>
        Clone(original, parent, keepWorld, out _);

    public static T Clone<T>(T original, Node? parent, bool keepWorld) where T : Component
    {
        Clone(original.SceneObject, parent, keepWorld, out var map);
        // The whole object is cloned, and the map then yields the copy of the one component asked
        // for.
        return map.Resolve(original)!;
    }

    static SceneObject Clone(SceneObject original, Node? parent, bool keepWorld, out CloneMap map)
    {
        if (original.IsDestroyed)
            throw new ArgumentException("Cannot clone the destroyed object '" + original.Name + "'");
        map = new CloneMap();
        var pairs = new List<(Component Original, Component Clone)>();
        var root = CopyTree(original, map, pairs);
        root.Name = original.Name + CloneSuffix;
        // Nodes are not among the pairs; CopyTree has copied their placement through
        // CopyPlacementFrom.
        foreach (var (from, to) in pairs)
            CopyFields(from, to, map);
        foreach (var (from, to) in pairs)
            to.RunOnCloned(from, map);
        Place(root, original, parent, keepWorld);
        return root;
    }

    static SceneObject CopyTree(SceneObject original, CloneMap map, List<(Component, Component)> pairs)
    {
        Node node = original.Node is RectNode ? new RectNode() : new Node();
        var clone = SceneObject.CreateDetached(original.Name, node, original.ActiveSelf);
        clone.Tag = original.Tag;
        clone.Layer = original.Layer;
        node.CopyPlacementFrom(original.Node);
        map.Add(original, clone);
        map.Add(original.Node, node);
        // Starts at 1 because the node has already been created and mapped above.
        for (int i = 1; i < original.ComponentCount; i++)
        {
            var component = original.GetComponentAt(i);
            if (component.IsDestroyed)
                continue;
            // Runs the parameterless constructor, private ones included, so field initializers
            // take effect before CopyFields overwrites their results.
            var copy = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            // Copied by hand, as the field copy stops before the fields that Behaviour itself
            // declares.
            if (component is Behaviour behaviour)
                ((Behaviour)copy).Enabled = behaviour.Enabled;
            clone.AddClonedComponent(copy);
            map.Add(component, copy);
            pairs.Add((component, copy));
        }
        // Children are attached in the original's order, so sibling indexes match between both
        // trees.
        foreach (var child in original.Node.Children)
            node.AttachChildUnchecked(CopyTree(child.SceneObject, map, pairs).Node);
        return clone;
    }

    static void Place(SceneObject root, SceneObject original, Node? parent, bool keepWorld)
    {
        var node = root.Node;
        // With a parent and no keepWorld, the copied local placement is left alone and counts
        // relative to the new parent.
        if (parent is null || keepWorld)
        {
            // As a detached root the clone's local placement is its world placement.
            node.LocalRotation = original.Node.Rotation;
            node.LocalScale = original.Node.LossyScale;
            node.Position = original.Node.Position;
        }
        if (parent is null)
        {
            // SetParent would return at once here, since the clone's parent is already null. So
            // the root is registered directly, and the geometry and activity updates that
            // SetParent triggers are called by hand.
            Engine.Current.Scenes.Target.AddRoot(root);
            root.RectNode?.RefreshGeometry();
            root.RefreshHierarchyActivity();
            return;
        }
        node.SetParent(parent, keepWorld);
    }

    static void CopyFields(Component from, Component to, CloneMap map)
    {
        foreach (var field in CopiedFields.GetOrAdd(from.GetType(), FieldsOf))
            field.SetValue(to, Remap(field.GetValue(from), map));
    }

    static FieldInfo[] FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        // The walk stops at the engine's own base types, so identity, owner and tree links of the
        // original are not written over those of the clone.
        for (var current = type; current is not null && !IsEngineBase(current); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A copied delegate would still call the original's targets, so the clone keeps
                // what its own constructor put there.
                if (typeof(Delegate).IsAssignableFrom(field.FieldType) || field.IsDefined(typeof(NotClonedAttribute)))
                    continue;
                fields.Add(field);
            }
        }
        return [.. fields];
    }

    static bool IsEngineBase(Type type) =>
        type == typeof(Behaviour) || type == typeof(Component) || type == typeof(EngineObject) || type == typeof(Node);

    /// <summary>
    /// A field holding [child, outsider], where only child is inside the tree, becomes a new array
    /// [copy of child, outsider].
    /// </summary>
    static object? Remap(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return map.Resolve(engineObject);
            case ICloneRemapped remapped:
                return remapped.CloneFor(map);
            case Array array:
                var arrayCopy = (Array)array.Clone();
                // Clone already copies value-type elements; elements of reference types need
                // remapping one by one, which also handles nested arrays and lists.
                if (array.Rank == 1 && !array.GetType().GetElementType()!.IsValueType)
                {
                    for (int i = 0; i < arrayCopy.Length; i++)
                        arrayCopy.SetValue(Remap(arrayCopy.GetValue(i), map), i);
                }
                return arrayCopy;
            // Takes List<> itself, not classes derived from it, because the copy is built through
            // the constructor with a capacity.
            case IList list when IsGenericList(value.GetType()):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    listCopy.Add(Remap(item, map));
                return listCopy;
            default:
                // Strings, numbers and structs end here, as do other reference types such as
                // dictionaries, which the clone then shares with its original.
                return value;
        }
    }

    static bool IsGenericList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
}
