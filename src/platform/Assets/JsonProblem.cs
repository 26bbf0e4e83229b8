/*
 * Turns a JsonException from the serializer into one sentence about the data file. Describe sorts
 * the failure into syntax error, unknown field, missing field, forbidden null or wrong kind of
 * value, mostly by matching the serializer's message text. For a wrong kind, MemberAt walks the
 * exception's path through the target type by reflection, and Expected words the type it arrives
 * at. The code holds no state, and a message that matches no pattern ends in the wrong-kind
 * answer.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tovra.Platform.Assets;

/// <summary>
/// Says in a person's words what is wrong with a JSON data file: the field, by its path as written in the
/// file, and what it should hold; the serializer's own messages name its internal types instead.
/// </summary>
internal static partial class JsonProblem
{
    public static string Describe(JsonException e, Type target)
    {
        var field = FieldOf(e.Path);
        // The serializer may wrap the reader's exception, so the inner one is tested too.
        // LineNumber counts from zero, hence the + 1.
        if (IsSyntax(e) || e.InnerException is JsonException inner && IsSyntax(inner))
            return $"not valid JSON: {Cut(e.InnerException?.Message ?? e.Message)} (line {e.LineNumber + 1})";
        // Must precede the null test: an unknown field called "nullable" puts "null" into the
        // message and would otherwise be reported as a null value.
        if (UnmappedRegex().Match(e.Message) is { Success: true } unmapped)
            return $"unknown field \"{(field.Length > 0 ? field : unmapped.Groups[1].Value)}\"";
        // The path here is that of the object lacking the field, so the name is joined to it:
        // "sprites[0]" and "rect" give "sprites[0].rect". When several are missing, the first is
        // named.
        if (MissingRegex().Match(e.Message) is { Success: true } missing)
            return $"missing field \"{Join(field, missing.Groups[1].Value)}\"";
        if (e.Message.Contains("null", StringComparison.Ordinal) && !e.Message.Contains("converted", StringComparison.Ordinal))
            return $"field \"{field}\" may not be null";
        return MemberAt(target, e.Path) is { } type
            ? $"field \"{field}\" must be {Expected(type)}"
            : $"field \"{field}\" has a value of the wrong kind";
    }

    // The reader's syntax errors are an internal subclass, known only by its name.
    private static bool IsSyntax(JsonException e) => e.GetType().Name == "JsonReaderException";

    private static string Cut(string message)
    {
        // Drops the position the library appends: "'}' is invalid. LineNumber: 3 | ..." becomes
        // "'}' is invalid".
        var end = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (end < 0)
            end = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (end < 0 ? message : message[..end]).TrimEnd('.', ' ');
    }

    private static string FieldOf(string? path) => path is null or "$" ? "" : path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "." + name;

    /// <summary>The type the file's value at <paramref name="path"/> ("$.sprites[0].rect") is read as.</summary>
    private static Type? MemberAt(Type type, string? path)
    {
        if (path is null)
            return null;
        Type? current = type;
        foreach (Match step in PathStepRegex().Matches(path))
        {
            if (current is null)
                return null;
            // For "$.sprites[0].rect" on AtlasData the steps give List<AtlasSpriteData>,
            // AtlasSpriteData, then float[]. Below a dictionary any name is a key, so it leads to
            // the value type. Other names ignore case because the file writes them in camel case.
            if (step.Groups["index"].Success)
                current = ElementOf(current);
            else if (DictionaryValueOf(current) is { } value)
                current = value;
            else
                current = current.GetProperty(step.Groups["name"].Value, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase)?.PropertyType;
        }
        return current;
    }

    private static Type? ElementOf(Type type) =>
        type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    private static Type? DictionaryValueOf(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) ? type.GetGenericArguments()[1] : null;

    private static string Expected(Type type)
    {
        // Unwrapped first, so that an int? is still described as "a whole number".
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(float) || type == typeof(double))
            return "a number";
        if (type == typeof(int) || type == typeof(long))
            return "a whole number";
        if (type == typeof(string))
            return "a text";
        if (type == typeof(bool))
            return "true or false";
        if (ElementOf(type) is { } element)
            return "a list of " + Plural(Expected(element));
        // Dictionary<string, float> gives "an object whose values are numbers".
        if (DictionaryValueOf(type) is { } value)
            return "an object whose values are " + Plural(Expected(value));
        return type == typeof(JsonElement) ? "a value" : "an object";
    }

    private static string Plural(string expected) => expected switch
    {
        "a number" => "numbers",
        "a whole number" => "whole numbers",
        "a text" => "texts",
        "true or false" => "true or false",
        _ => expected,
    };

    [GeneratedRegex("The JSON property '(.+?)' could not be mapped")]
    private static partial Regex UnmappedRegex();

    [GeneratedRegex("missing required properties including: '(.+?)'")]
    private static partial Regex MissingRegex();

    [GeneratedRegex(@"\.(?<name>[^.\[]+)|\[(?<index>\d+)\]")]
    private static partial Regex PathStepRegex();
}
