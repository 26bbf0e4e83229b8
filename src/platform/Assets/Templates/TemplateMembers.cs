using System.Reflection;

namespace Tovra.Platform.Assets.Templates;

/// <summary>A field or writable property that a template value can be written to.</summary>
public sealed record TemplateMember(string Name, Type Type, Action<object, object?> Write);

/// <summary>The public instance fields and writable properties of a type, found once per type, by exact name.</summary>
public static class TemplateMembers
{
    private static readonly Dictionary<Type, Dictionary<string, TemplateMember>> Cache = [];

    public static TemplateMember? Find(Type type, string name)
    {
        if (!Cache.TryGetValue(type, out var members))
            Cache[type] = members = Collect(type);
        return members.GetValueOrDefault(name);
    }

    private static Dictionary<string, TemplateMember> Collect(Type type)
    {
        var members = new Dictionary<string, TemplateMember>(StringComparer.Ordinal);
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!field.IsInitOnly)
                members[field.Name] = new TemplateMember(field.Name, field.FieldType, field.SetValue);
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
                members.TryAdd(property.Name, new TemplateMember(property.Name, property.PropertyType, Setter(property)));
        return members;
    }

    /// <summary>A property's setter whose own refusal reads as the template's fault, not as a reflection error.</summary>
    private static Action<object, object?> Setter(PropertyInfo property) => (target, value) =>
    {
        try
        {
            property.SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            throw new InvalidDataException("setting it failed: " + inner.Message, inner);
        }
    };
}
