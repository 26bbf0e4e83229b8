namespace Tovra.Platform.Assets.Templates;

/// <summary>Checks that every component a document names is registered and every field it sets exists.</summary>
public static class TemplateChecker
{
    /// <exception cref="TemplateException">The first unknown component type or field.</exception>
    public static void Check(TemplateDocument document)
    {
        foreach (var root in document.Roots)
            foreach (var o in root.SelfAndDescendants())
                foreach (var component in o.Components)
                {
                    var type = ComponentTypes.Find(component.TypeName)
                        ?? throw new TemplateException(document.File, o.DisplayPath, component.TypeName, "unknown component type");
                    foreach (var (field, _) in component.Fields)
                        if (TemplateMembers.Find(type, field) is null)
                            throw new TemplateException(document.File, o.DisplayPath, field, $"the component {component.TypeName} has no such field");
                }
    }
}
