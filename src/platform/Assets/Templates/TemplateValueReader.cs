/*
 * Turns the JSON values of a template into .NET objects shaped by the type of the member they are
 * to fill. Read picks a branch by that type, and the array, list and composite branches call it
 * again for each element or member, so nested values meet the same checks. Engine objects are not
 * built from the JSON but looked up through the ITemplateReferences the caller passes in. Values
 * refused by these checks raise InvalidDataException. Nothing is kept between calls here; only the
 * member lookup in TemplateMembers caches.
 */
using System.Collections;
using System.Text.Json;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets.Templates;

/// <summary>What a template value may refer to while an instance is built.</summary>
public interface ITemplateReferences
{
    /// <summary>
    /// The path comes without its marker, so "#Panel/Title" asks for "Panel/Title" and "#" alone
    /// for "". A null answer makes the read fail.
    /// </summary>
    SceneObject? FindObject(string path);
    /// <summary>
    /// A null answer is passed on as the member's value, unlike a missing object. Template
    /// references come through here too, with no name override.
    /// </summary>
    EngineObject? FindAsset(AssetReference reference, Type type);
    Sprite? FindSprite(SpriteReference reference);
}

/// <summary>
/// Converts a template's JSON value to a member's type: numbers, booleans, texts, enumerations (by name or
/// number), structs and plain classes (an object by member names, or an array filling the numeric members in
/// order — so [x, y] for vectors and [r, g, b, a] for colours), arrays and lists, and engine objects by reference.
/// </summary>
public static class TemplateValueReader
{
    /// <exception cref="InvalidDataException">The value does not fit the type.</exception>
    public static object? Read(JsonElement value, Type type, ITemplateReferences references)
    {
        // IsValueType also holds for Nullable types, so null is refused for them as well.
        if (value.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? throw new InvalidDataException("null is no value for " + type.Name) : null;
        // Must come before the composite branch, which would otherwise try to construct an engine
        // object from the JSON.
        if (typeof(EngineObject).IsAssignableFrom(type))
            return ReadReference(value, type, references);
        if (type == typeof(string))
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Mismatch(value, type);
        if (type == typeof(bool))
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Mismatch(value, type);
        if (type.IsEnum)
            return ReadEnum(value, type);
        // decimal is named separately because IsPrimitive is false for it.
        if (type.IsPrimitive || type == typeof(decimal))
            return ReadNumber(value, type);
        if (type.IsArray)
        {
            var items = ReadArray(value, type.GetElementType()!, references);
            var array = Array.CreateInstance(type.GetElementType()!, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            return array;
        }
        // Matches List<T> itself only. A member typed as an interface such as IList<T> goes on to
        // ReadComposite, where Create refuses it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = ReadArray(value, type.GetGenericArguments()[0], references);
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items)
                list.Add(item);
            return list;
        }
        return ReadComposite(value, type, references);
    }

    private static object? ReadReference(JsonElement value, Type type, ITemplateReferences references)
    {
        // Text without the leading marker is no reference, so a bare object name ends as a
        // mismatch.
        var reference = TemplateReference.From(value) ?? throw Mismatch(value, type);
        return reference switch
        {
            ObjectReference o => ObjectOrComponent(references.FindObject(o.Path) ?? throw new InvalidDataException("no object at the path \"" + o.Path + "\""), type),
            AssetReference a => references.FindAsset(a, type),
            SpriteReference s when type.IsAssignableFrom(typeof(Sprite)) => references.FindSprite(s),
            TemplateAssetReference t => references.FindAsset(new AssetReference(t.Path, null), type),
            _ => throw Mismatch(value, type),
        };
    }

    private static EngineObject ObjectOrComponent(SceneObject found, Type type)
    {
        // The scene object is tried before its node and components, so a member typed EngineObject
        // receives the scene object itself.
        if (type.IsInstanceOfType(found))
            return found;
        if (type.IsInstanceOfType(found.Node))
            return found.Node;
        if (typeof(Component).IsAssignableFrom(type))
            return found.GetComponent(type) ?? throw new InvalidDataException($"the object \"{found.Name}\" has no {type.Name}");
        throw new InvalidDataException("an object reference cannot fill a " + type.Name);
    }

    private static object ReadNumber(JsonElement value, Type type)
    {
        if (value.ValueKind != JsonValueKind.Number)
            throw Mismatch(value, type);
        // Whole-number types go through Int64, so 2.5 for an int is refused instead of being
        // rounded by ChangeType.
        var isFraction = type == typeof(float) || type == typeof(double) || type == typeof(decimal);
        if (!isFraction && !value.TryGetInt64(out _))
            throw new InvalidDataException($"{value.GetRawText()} is no whole number for {type.Name}");
        try
        {
            // ChangeType checks the range of whole types: 300 for a byte overflows and is reported
            // as out of range.
            return isFraction ? Convert.ChangeType(value.GetDouble(), type) : Convert.ChangeType(value.GetInt64(), type);
        }
        catch (OverflowException)
        {
            throw new InvalidDataException($"{value.GetRawText()} is out of the range of {type.Name}");
        }
    }

    private static object ReadEnum(JsonElement value, Type type)
    {
        // ToObject does not check that the number has a name, so combined flag values pass.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number))
            return Enum.ToObject(type, number);
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse(type, value.GetString(), ignoreCase: false, out var parsed))
            return parsed;
        throw new InvalidDataException($"{value.GetRawText()} is no {type.Name} (one of {string.Join(", ", Enum.GetNames(type))})");
    }

    private static List<object?> ReadArray(JsonElement value, Type element, ITemplateReferences references)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Mismatch(value, element.MakeArrayType());
        // ToList converts the elements here, in order, so the first bad one ends the read before
        // any array or list is made.
        var items = value.EnumerateArray().Select(v => Read(v, element, references)).ToList();
        return items;
    }

    private static object ReadComposite(JsonElement value, Type type, ITemplateReferences references)
    {
        // Held as object so that a struct stays in one box, which each write below changes in
        // place; a typed local would leave the writes on a copy. Members the JSON leaves out keep
        // what construction gave them.
        var instance = Create(type);
        if (value.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in value.EnumerateObject())
            {
                // Names match exactly, case included. A name given twice is written twice, so the
                // later value stays.
                var member = TemplateMembers.Find(type, property.Name)
                    ?? throw new InvalidDataException($"{type.Name} has no member \"{property.Name}\"");
                member.Write(instance, Read(property.Value, member.Type, references));
            }
            return instance;
        }
        if (value.ValueKind == JsonValueKind.Array)
        {
            // Counts public primitive fields only, not properties, in the order GetFields returns
            // them. For a Vector2, [3, 4] sets X to 3 and Y to 4, [3] leaves Y at 0, and three
            // numbers are refused.
            var numeric = type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                .Where(f => f.FieldType.IsPrimitive).ToArray();
            var items = value.EnumerateArray().ToArray();
            if (items.Length == 0 || items.Length > numeric.Length)
                throw new InvalidDataException($"{type.Name} takes 1 to {numeric.Length} numbers, not {items.Length}");
            for (var i = 0; i < items.Length; i++)
                numeric[i].SetValue(instance, Read(items[i], numeric[i].FieldType, references));
            return instance;
        }
        throw Mismatch(value, type);
    }

    private static object Create(Type type)
    {
        try
        {
            // CreateInstance returns null for a Nullable type. The exception thrown for that is
            // not in the filter below, so it leaves unchanged.
            return Activator.CreateInstance(type) ?? throw new InvalidDataException(type.Name + " cannot be written in a template");
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or ArgumentException or NotSupportedException)
        {
            // Reached, for example, by an abstract class or a class without a public parameterless
            // constructor.
            throw new InvalidDataException(type.Name + " cannot be written in a template: " + e.Message);
        }
    }

    /// <summary>
    /// Returned, not thrown, so callers can use it in throw expressions.
    /// </summary>
    private static InvalidDataException Mismatch(JsonElement value, Type type) =>
        new($"{value.GetRawText()} is no value for {type.Name}");
}
