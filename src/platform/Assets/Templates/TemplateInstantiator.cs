/*
 * Builds live trees in two passes: Create makes the objects and components and queues each
 * component in a pending list, then WriteFields fills the queued ones once the whole tree exists.
 * BuildRoot runs both passes for one root, and Create calls it again for a nested template, which
 * thus gets its own pending list and reference root. The static Building list is shared by these
 * nested calls and is how cycles are noticed.
 */
using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets.Templates;

/// <summary>
/// Builds live objects from a template: the tree first (inactive at the top, so no component wakes before
/// its fields are set), then the field values (so references may point anywhere in the new tree), then the
/// top object takes its own active flag. Nested templates are built the same way; a template that contains
/// itself, directly or through others, fails with the chain named.
/// </summary>
public static class TemplateInstantiator
{
    /// <summary>
    /// The files now being built, outermost first. Each BuildRoot call adds one entry and removes
    /// it in its finally block, so the list also unwinds when a build fails.
    /// </summary>
    private static readonly List<string> Building = [];

    /// <exception cref="TemplateException">The template cannot be built; nothing of it is left behind.</exception>
    public static SceneObject Build(Template template, Node? parent) =>
        BuildRoot(template.Document.File, template.Document.Roots[0], parent, activate: true);

    /// <summary>Builds every root of a scene document.</summary>
    public static List<SceneObject> BuildScene(TemplateDocument scene)
    {
        var built = new List<SceneObject>();
        try
        {
            foreach (var root in scene.Roots)
                built.Add(BuildRoot(scene.File, root, null, activate: true));
        }
        catch
        {
            // Roots finished before the failure are already live and active, so they are destroyed
            // before the exception goes on.
            foreach (var o in built)
                EngineObject.DestroyImmediate(o);
            throw;
        }
        return built;
    }

    private static SceneObject BuildRoot(string file, TemplateObject description, Node? parent, bool activate)
    {
        // This check stands before the Add and outside the try, so a refused file does not pop an
        // entry it never pushed. If A nests B and B nests A, the list holds A, B and the message
        // shows A -> B -> A.
        if (Building.Contains(file))
            throw new TemplateException(file, description.DisplayPath, "template", TemplateDocument.DescribeCycle([.. Building, file]));
        Building.Add(file);
        SceneObject? root = null;
        try
        {
            var pending = new List<(Component Component, TemplateComponent Description, TemplateObject Owner)>();
            root = Create(file, description, parent, pending, isRoot: true);
            // Paths are resolved from this root, so references in a nested template start at that
            // template's own top object.
            var references = new TemplateInstanceReferences(root);
            foreach (var (component, values, owner) in pending)
                WriteFields(file, owner, component, values, references);
            // A nested template is built with activate false and stays inactive; the outer
            // description's flag decides later, and the nested root's own flag is not used.
            if (activate)
                root.SetActive(description.Active);
            return root;
        }
        catch
        {
            EngineObject.DestroyImmediate(root);
            throw;
        }
        finally
        {
            Building.RemoveAt(Building.Count - 1);
        }
    }

    private static SceneObject Create(string file, TemplateObject description, Node? parent,
        List<(Component, TemplateComponent, TemplateObject)> pending, bool isRoot)
    {
        SceneObject created;
        if (description.Nested is { } nested)
        {
            var template = AssetReferences.Find(new AssetReference(nested.Path, null), typeof(Template)) as Template
                ?? throw new TemplateException(file, description.DisplayPath, "template", "the template " + nested.Path + " is not loaded");
            // The instance comes back with its own fields already written. It takes the outer
            // object's name here, and the code below adds the outer description's node values,
            // components and children to it.
            created = BuildRoot(template.Document.File, template.Document.Roots[0], null, activate: false);
            created.Name = description.Name;
        }
        else
        {
            created = new SceneObject(description.Name, description.IsRect);
            created.SetActive(false);
        }
        created.Node.SetParent(parent, false);
        TemplateNodeValues.Apply(file, description, created.Node);
        foreach (var component in description.Components)
        {
            // The document was checked when loaded, but registrations can change afterwards, so
            // the type is looked up again.
            var type = ComponentTypes.Find(component.TypeName)
                ?? throw new TemplateException(file, description.DisplayPath, component.TypeName, "unknown component type");
            pending.Add((created.AddComponent(type), component, description));
        }
        foreach (var child in description.Children)
            Create(file, child, created.Node, pending, isRoot: false);
        // Setting a child's flag here wakes nothing, because the root above it is still inactive.
        // The root's own flag waits for BuildRoot, after the fields are written.
        if (!isRoot)
            created.SetActive(description.Active);
        return created;
    }

    private static void WriteFields(string file, TemplateObject owner, Component component, TemplateComponent values, ITemplateReferences references)
    {
        foreach (var (field, value) in values.Fields)
        {
            var member = TemplateMembers.Find(component.GetType(), field)
                ?? throw new TemplateException(file, owner.DisplayPath, field, $"the component {values.TypeName} has no such field");
            try
            {
                // Read reports a bad value without saying where it is; the catch adds the file,
                // object and field.
                member.Write(component, TemplateValueReader.Read(value, member.Type, references));
            }
            catch (InvalidDataException e)
            {
                throw new TemplateException(file, owner.DisplayPath, field, e.Message);
            }
        }
    }

    private sealed class TemplateInstanceReferences(SceneObject root) : ITemplateReferences
    {
        public EngineObject FindObject(string path, Type type) =>
            ObjectOrComponent((path.Length == 0 ? root : root.Node.Find(path)?.SceneObject)
                ?? throw new InvalidDataException("no object at the path \"" + path + "\""), type);

        private static EngineObject ObjectOrComponent(SceneObject found, Type type)
        {
            // The order decides what a broad type receives: a field of type EngineObject gets the
            // scene object, not its node or a component.
            if (type.IsInstanceOfType(found))
                return found;
            if (type.IsInstanceOfType(found.Node))
                return found.Node;
            if (typeof(Component).IsAssignableFrom(type))
                return found.GetComponent(type) ?? throw new InvalidDataException($"the object \"{found.Name}\" has no {type.Name}");
            throw new InvalidDataException("an object reference cannot fill a " + type.Name);
        }

        public EngineObject? FindAsset(AssetReference reference, Type type) => AssetReferences.Find(reference, type);

        /// <summary>
        /// A sprite that is not found is logged as a warning and gives null, whereas a missing
        /// object throws.
        /// </summary>
        public Sprite? FindSprite(SpriteReference reference) => SpriteAtlasRegistry.FindSprite(reference.Atlas, reference.Sprite);
    }
}
