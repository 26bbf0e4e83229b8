namespace Tovra.Platform.Assets.Templates;

/// <summary>
/// A template or scene that cannot be read or built; the message names the file, the object path and the field.
/// A check that found several faults throws one exception whose <see cref="Faults"/> lists them all; its own
/// fields are those of the first.
/// </summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string file, string objectPath, string? field, string problem)
        : base(file + ": " + Locate(objectPath, field, problem))
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Detail = Locate(objectPath, field, problem);
        Faults = [this];
    }

    public TemplateException(IReadOnlyList<TemplateException> faults)
        : base(faults[0].Message + (faults.Count > 1 ? $" (and {faults.Count - 1} more)" : ""))
    {
        File = faults[0].File;
        ObjectPath = faults[0].ObjectPath;
        Field = faults[0].Field;
        Detail = faults[0].Detail;
        Faults = faults;
    }

    public string File { get; }
    public string ObjectPath { get; }
    public string? Field { get; }

    /// <summary>The message without the file: the object path, the field and the problem.</summary>
    public string Detail { get; }

    /// <summary>Every fault found, in file order; this exception alone when it stands for one.</summary>
    public IReadOnlyList<TemplateException> Faults { get; }

    private static string Locate(string objectPath, string? field, string problem) =>
        field is null
            ? $"object \"{objectPath}\": {problem}"
            : $"object \"{objectPath}\", field \"{field}\": {problem}";
}
