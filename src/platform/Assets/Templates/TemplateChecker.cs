namespace Tovra.Platform.Assets.Templates;

/// <summary>
/// Checks a document against the live types before anything is built: its node and rect values, every component it names is
/// registered, every field it sets exists and every value fits the field's type, and every object reference
/// points at an object of the document that can fill the field. Assets and sprites are looked up only when an
/// instance is built, since their bundles open later.
/// </summary>
public static class TemplateChecker
{
    /// <exception cref="TemplateException">The document has faults; <see cref="TemplateException.Faults"/> lists them all.</exception>
    public static void Check(TemplateDocument document)
    {
        var faults = Faults(document);
        if (faults.Count > 0)
            throw new TemplateException(faults);
    }

    /// <summary>Every fault of the document, in file order.</summary>
    public static List<TemplateException> Faults(TemplateDocument document)
    {
        var faults = new List<TemplateException>();
        foreach (var root in document.Roots)
        {
            var references = new DocumentReferences(root);
            foreach (var o in root.SelfAndDescendants())
            {
                try
                {
                    TemplateNodeValues.Check(document.File, o);
                }
                catch (TemplateException e)
                {
                    faults.Add(e);
                }
                foreach (var component in o.Components)
                    CheckComponent(document.File, o, component, references, faults);
            }
        }
        return faults;
    }

    private static void CheckComponent(string file, TemplateObject owner, TemplateComponent component, ITemplateReferences references, List<TemplateException> faults)
    {
        var type = ComponentTypes.Find(component.TypeName);
        if (type is null)
        {
            faults.Add(new TemplateException(file, owner.DisplayPath, component.TypeName, "unknown component type"));
            return;
        }
        foreach (var (field, value) in component.Fields)
        {
            var member = TemplateMembers.Find(type, field);
            if (member is null)
            {
                faults.Add(new TemplateException(file, owner.DisplayPath, field, $"the component {component.TypeName} has no such field"));
                continue;
            }
            try
            {
                TemplateValueReader.Read(value, member.Type, references);
            }
            catch (InvalidDataException e)
            {
                faults.Add(new TemplateException(file, owner.DisplayPath, field, e.Message));
            }
        }
    }

    /// <summary>Resolves object references within the description; assets and sprites are left for the build.</summary>
    private sealed class DocumentReferences(TemplateObject root) : ITemplateReferences
    {
        public Engine.EngineObject? FindObject(string path, Type type)
        {
            var found = root;
            foreach (var name in path.Length == 0 ? [] : path.Split('/'))
            {
                // What lies below another template's instance is known only when that template is loaded.
                if (found.Nested is not null)
                    return null;
                found = found.Children.FirstOrDefault(c => c.Name == name)
                    ?? throw new InvalidDataException("no object at the path \"" + path + "\"");
            }
            if (found.Nested is null)
                CheckFills(found, type);
            return null;
        }

        private static void CheckFills(TemplateObject found, Type type)
        {
            if (type.IsAssignableFrom(typeof(Engine.SceneObject)) || type.IsAssignableFrom(found.IsRect ? typeof(Engine.RectNode) : typeof(Engine.Node)))
                return;
            if (!typeof(Engine.Component).IsAssignableFrom(type))
                throw new InvalidDataException("an object reference cannot fill a " + type.Name);
            if (!found.Components.Any(c => ComponentTypes.Find(c.TypeName) is { } t && type.IsAssignableFrom(t)))
                throw new InvalidDataException($"the object \"{found.Name}\" has no {type.Name}");
        }

        public Engine.EngineObject? FindAsset(AssetReference reference, Type type) => null;

        public Sprite? FindSprite(SpriteReference reference) => null;
    }
}
