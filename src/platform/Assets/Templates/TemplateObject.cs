using System.Text.Json;

namespace Tovra.Platform.Assets.Templates;

/// <summary>One component of a template object: its registered type name and its field values, in file order.</summary>
public sealed record TemplateComponent(string TypeName, IReadOnlyList<KeyValuePair<string, JsonElement>> Fields);

/// <summary>
/// One scene object as a template describes it. <see cref="Path"/> is its path below the template's root
/// ("" for the root), the form object references use; <see cref="DisplayPath"/> starts with the root's name. An object with <see cref="Nested"/> is an instance of
/// another template whose root takes this object's name, active flag and node values.
/// </summary>
public sealed record TemplateObject(
    string Name,
    string Path,
    string DisplayPath,
    bool Active,
    JsonElement? Node,
    bool IsRect,
    IReadOnlyList<TemplateComponent> Components,
    IReadOnlyList<TemplateObject> Children,
    TemplateAssetReference? Nested)
{
    public IEnumerable<TemplateObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Children)
            foreach (var o in child.SelfAndDescendants())
                yield return o;
    }
}
