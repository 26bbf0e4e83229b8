/*
 * Turns the JSON bytes of a template or scene into a tree of TemplateObject, stopping with a
 * TemplateException at the first fault of shape. Both parse methods go through Load and then
 * ReadObject, which calls itself for children and passes the paths down. Component fields stay as
 * raw JSON values, which TemplateChecker and TemplateInstantiator read later against the live
 * types. Once parsed, the tree can be walked for the templates and assets it refers to.
 */
using System.Text;
using System.Text.Json;

namespace Tovra.Platform.Assets.Templates;

/// <summary>
/// A parsed template (one root object) or scene (an "objects" array of roots). Parsing checks the shape of
/// the file; component types and fields are checked against the live types when the document is bound.
/// </summary>
public sealed class TemplateDocument
{
    /// <summary>
    /// CheckKeys rejects any key not listed here, so a key newly read in ReadObject must be added
    /// here too.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = ["name", "active", "node", "rect", "components", "children", "template"];
    private static readonly HashSet<string> SceneKeys = ["objects"];

    public string File { get; }
    public IReadOnlyList<TemplateObject> Roots { get; }

    private TemplateDocument(string file, IReadOnlyList<TemplateObject> roots)
    {
        File = file;
        Roots = roots;
    }

    /// <summary>
    /// The null parent paths mark a root. The list always holds exactly one object, which
    /// TemplateInstantiator.Build relies on when it takes Roots[0].
    /// </summary>
    public static TemplateDocument ParseTemplate(string file, byte[] utf8) =>
        new(file, [ReadObject(file, Load(file, utf8), null, null)]);

    public static TemplateDocument ParseScene(string file, byte[] utf8)
    {
        var root = Load(file, utf8);
        if (root.ValueKind != JsonValueKind.Object)
            throw new TemplateException(file, "", null, "a scene is a JSON object with \"objects\"");
        CheckKeys(file, "", root, SceneKeys);
        var roots = new List<TemplateObject>();
        // A scene without "objects" is accepted and has no roots.
        if (root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
                throw new TemplateException(file, "", "objects", "expected an array of objects");
            foreach (var o in objects.EnumerateArray())
                roots.Add(ReadObject(file, o, null, null));
        }
        return new TemplateDocument(file, roots);
    }

    /// <summary>The templates the document builds objects from (objects with "template").</summary>
    public IEnumerable<TemplateAssetReference> NestedTemplates() =>
        Roots.SelectMany(r => r.SelfAndDescendants()).Select(o => o.Nested).OfType<TemplateAssetReference>();

    /// <summary>Every reference to another template, asset or atlas anywhere in the document.</summary>
    public IEnumerable<TemplateReference> ExternalReferences()
    {
        // The walk is lazy and stays within this document: a nested template is yielded as a
        // reference, but its own references are not followed. ObjectReference values are left out
        // because they point inside the document. The same reference is yielded once for each
        // place it is used.
        foreach (var root in Roots)
            foreach (var o in root.SelfAndDescendants())
            {
                if (o.Nested is not null)
                    yield return o.Nested;
                foreach (var component in o.Components)
                    foreach (var (_, value) in component.Fields)
                        foreach (var reference in ReferencesIn(value))
                            if (reference is not ObjectReference)
                                yield return reference;
            }
    }

    private static IEnumerable<TemplateReference> ReferencesIn(JsonElement value)
    {
        // A value that reads as a reference is yielded whole, and its inner values are not
        // searched.
        var reference = TemplateReference.From(value);
        if (reference is not null)
        {
            yield return reference;
            yield break;
        }
        // Arrays and objects are searched to any depth, so a reference inside a list of objects is
        // found too. Plain values give an empty list, which ends the recursion.
        var nested = value.ValueKind switch
        {
            JsonValueKind.Array => value.EnumerateArray().ToList(),
            JsonValueKind.Object => value.EnumerateObject().Select(p => p.Value).ToList(),
            _ => [],
        };
        foreach (var item in nested)
            foreach (var r in ReferencesIn(item))
                yield return r;
    }

    private static JsonElement Load(string file, byte[] utf8)
    {
        try
        {
            using var doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The clone outlives the JsonDocument, which is disposed on return. Without it, the
            // field and node values kept in the tree would throw when read later.
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new TemplateException(file, "", null, "not valid JSON: " + e.Message);
        }
    }

    private static TemplateObject ReadObject(string file, JsonElement json, string? parentPath, string? parentDisplay)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new TemplateException(file, parentDisplay ?? "", null, "an object must be a JSON object");
        // A missing name and one that is not text both become empty here, so the next check
        // rejects them with the same message.
        var name = json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        if (name.Length == 0 || name.Contains('/'))
            throw new TemplateException(file, parentDisplay ?? "", "name", "every object needs a name without \"/\"");
        // A root has an empty path, and paths below it leave its name out, while the shown path
        // includes it. For root "Panel", child "Title" and grandchild "Icon", the paths are "",
        // "Title" and "Title/Icon", and the last one is shown as "Panel/Title/Icon". Object
        // references are resolved against the first form; messages use the second.
        var path = parentPath is null ? "" : parentPath.Length == 0 ? name : parentPath + "/" + name;
        var shownPath = parentDisplay is null ? name : parentDisplay + "/" + name;
        // Keys are checked only after the name is read, so that the fault can name the object.
        CheckKeys(file, shownPath, json, ObjectKeys);

        var active = true;
        if (json.TryGetProperty("active", out var a))
        {
            if (a.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw new TemplateException(file, shownPath, "active", "expected true or false");
            active = a.GetBoolean();
        }

        var hasNode = json.TryGetProperty("node", out var node);
        var hasRect = json.TryGetProperty("rect", out var rect);
        if (hasNode && hasRect)
            throw new TemplateException(file, shownPath, "rect", "an object has either \"node\" or \"rect\", not both");
        // Both forms share one variable, and hasRect keeps which one it was. With neither key the
        // values are null and the object counts as having no rect.
        JsonElement? nodeValues = hasRect ? rect : hasNode ? node : null;
        if (nodeValues is { ValueKind: not JsonValueKind.Object })
            throw new TemplateException(file, shownPath, hasRect ? "rect" : "node", "expected an object");

        TemplateAssetReference? nested = null;
        if (json.TryGetProperty("template", out var t))
        {
            // From gets the whole object, not just the "template" value. Any other kind of
            // reference becomes null through the cast and is rejected below.
            nested = TemplateReference.From(json) as TemplateAssetReference;
            if (t.ValueKind != JsonValueKind.String || nested is null || nested.Path.Length == 0)
                throw new TemplateException(file, shownPath, "template", "expected the resource path of a template");
        }

        var components = new List<TemplateComponent>();
        foreach (var c in Array(file, shownPath, json, "components"))
            components.Add(ReadComponent(file, shownPath, c));
        var children = new List<TemplateObject>();
        foreach (var c in Array(file, shownPath, json, "children"))
            children.Add(ReadObject(file, c, path, shownPath));
        // References find an object by its names along the path, so equal sibling names would make
        // a path ambiguous. Only siblings are compared: the same name may appear at other levels
        // and on several roots of a scene.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var child in children)
            if (!names.Add(child.Name))
                throw new TemplateException(file, child.DisplayPath, "name", "two children of one object have the same name");

        return new TemplateObject(name, path, shownPath, active, nodeValues, hasRect, components, children, nested);
    }

    private static TemplateComponent ReadComponent(string file, string objectPath, JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            throw new TemplateException(file, objectPath, "components", "every component is an object with a \"type\" text");
        // Every key but "type" is taken as a field, in file order, without checking that it
        // exists; TemplateChecker does that. A component member called "type" therefore cannot be
        // set from a template.
        var fields = json.EnumerateObject()
            .Where(p => p.Name != "type")
            .Select(p => KeyValuePair.Create(p.Name, p.Value))
            .ToList();
        return new TemplateComponent(type.GetString()!, fields);
    }

    private static IEnumerable<JsonElement> Array(string file, string objectPath, JsonElement json, string key)
    {
        // A missing key means an empty list, but a key written with null is a fault, since null is
        // not an array.
        if (!json.TryGetProperty(key, out var value))
            return [];
        if (value.ValueKind != JsonValueKind.Array)
            throw new TemplateException(file, objectPath, key, "expected an array");
        return value.EnumerateArray();
    }

    private static void CheckKeys(string file, string objectPath, JsonElement json, HashSet<string> allowed)
    {
        // Names are compared exactly, so "Active" is unknown although "active" is allowed.
        foreach (var property in json.EnumerateObject())
            if (!allowed.Contains(property.Name))
                throw new TemplateException(file, objectPath, property.Name, "unknown field");
    }

    /// <summary>
    /// For the chain a, b, a the text is "template cycle: a -&gt; b -&gt; a".
    /// </summary>
    public static string DescribeCycle(IEnumerable<string> chain) =>
        new StringBuilder("template cycle: ").AppendJoin(" -> ", chain).ToString();
}
