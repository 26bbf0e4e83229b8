namespace Tovra.Platform.Assets.Templates;

/// <summary>A template or scene that cannot be read or built; the message names the file, the object path and the field.</summary>
public sealed class TemplateException(string file, string objectPath, string? field, string problem)
    : Exception(file + ": " + Locate(objectPath, field, problem))
{
    public string File { get; } = file;
    public string ObjectPath { get; } = objectPath;
    public string? Field { get; } = field;

    /// <summary>The message without the file: the object path, the field and the problem.</summary>
    public string Detail { get; } = Locate(objectPath, field, problem);

    private static string Locate(string objectPath, string? field, string problem) =>
        field is null
            ? $"object \"{objectPath}\": {problem}"
            : $"object \"{objectPath}\", field \"{field}\": {problem}";
}
