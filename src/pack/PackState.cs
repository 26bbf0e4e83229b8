using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tovra.Pack;

/// <summary>
/// What the last successful run built: the fingerprint, size and content hash of every output, and the content
/// hash of every input (reused while the file's size and time are unchanged). Kept beside OUT as "OUT.pack-state.json", so
/// the packaged tree holds nothing but what the game ships.
/// </summary>
public sealed class PackState
{
    // Raised whenever the tool writes bundles differently, so that every output is rebuilt once.
    private const int ToolFormat = 2;

    public sealed record OutputRecord(string Fingerprint, long Length, string Hash);
    public sealed record InputRecord(long Length, long WriteTicks, string Hash);
    private sealed record Document(int Format, Dictionary<string, OutputRecord> Outputs, Dictionary<string, InputRecord> Inputs);

    private readonly Dictionary<string, OutputRecord> _outputs;
    private readonly Dictionary<string, InputRecord> _inputs;
    private readonly Dictionary<string, InputRecord> _usedInputs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, OutputRecord> _newOutputs = new(StringComparer.Ordinal);

    private PackState(Dictionary<string, OutputRecord> outputs, Dictionary<string, InputRecord> inputs)
    {
        _outputs = outputs;
        _inputs = inputs;
    }

    public static string PathFor(string outputFolder) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(outputFolder)) + ".pack-state.json";

    public static PackState Load(string path)
    {
        try
        {
            var doc = JsonSerializer.Deserialize<Document>(File.ReadAllBytes(path));
            if (doc is { Format: ToolFormat, Outputs: not null, Inputs: not null })
                return new PackState(doc.Outputs, doc.Inputs);
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            // No usable record of the last run: everything is built.
        }
        return new PackState(new(StringComparer.Ordinal), new(StringComparer.Ordinal));
    }

    public string Fingerprint(OutputPlan plan)
    {
        var text = new StringBuilder(plan.Salt);
        foreach (var input in plan.Inputs)
            text.Append('\n').Append(input.RelativePath).Append('=').Append(HashOf(input.FullPath));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>Whether the last run built this output from the same inputs and the file still holds what it wrote.</summary>
    public bool IsCurrent(string outputPath, string fingerprint, string existingFile) =>
        _outputs.TryGetValue(outputPath, out var old) && old.Fingerprint == fingerprint &&
        File.Exists(existingFile) && new FileInfo(existingFile).Length == old.Length && HashFile(existingFile) == old.Hash;

    /// <summary>Records an output built now.</summary>
    public void Record(string outputPath, string fingerprint, string builtFile) =>
        _newOutputs[outputPath] = new OutputRecord(fingerprint, new FileInfo(builtFile).Length, HashFile(builtFile));

    /// <summary>Records an output kept from the last run (checked by <see cref="IsCurrent"/>).</summary>
    public void Keep(string outputPath) => _newOutputs[outputPath] = _outputs[outputPath];

    public void Save(string path) =>
        File.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(new Document(ToolFormat, _newOutputs, _usedInputs)));

    private static string HashFile(string file)
    {
        using var stream = File.OpenRead(file);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    private string HashOf(string file)
    {
        if (_usedInputs.TryGetValue(file, out var used))
            return used.Hash;
        var info = new FileInfo(file);
        if (!_inputs.TryGetValue(file, out var record) || record.Length != info.Length || record.WriteTicks != info.LastWriteTimeUtc.Ticks)
            record = new InputRecord(info.Length, info.LastWriteTimeUtc.Ticks, HashFile(file));
        _usedInputs[file] = record;
        return record.Hash;
    }
}
