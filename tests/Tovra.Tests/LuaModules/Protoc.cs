using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tovra.Tests.LuaModules;

/// <summary>Runs the protobuf compiler on the fixtures next to this file.</summary>
internal static class Protoc
{
    public const string Missing = "protoc is not installed (Debian package protobuf-compiler)";

    public static bool Available { get; } = FindOnPath();

    public static string FixtureDirectory { get; } = Path.Combine(SourceDirectory(), "fixtures");

    /// <summary>The descriptor set of the given fixture files, as <c>protoc -o</c> writes it.</summary>
    public static byte[] DescriptorSet(bool includeImports, params string[] protoFiles)
    {
        var output = Path.Combine(Path.GetTempPath(), $"tovra-pb-{Guid.NewGuid():N}.pb");
        try
        {
            var args = new List<string> { "-I", FixtureDirectory, "-o", output };
            if (includeImports) args.Add("--include_imports");
            args.AddRange(protoFiles);
            Run(args, []);
            return File.ReadAllBytes(output);
        }
        finally
        {
            File.Delete(output);
        }
    }

    /// <summary>protoc --decode: the text form of <paramref name="message"/> as <paramref name="typeName"/>.</summary>
    public static string Decode(string typeName, byte[] message) =>
        Encoding.UTF8.GetString(Run(["-I", FixtureDirectory, "--decode=" + typeName, "game.proto"], message));

    /// <summary>protoc --encode: the wire form of a text-format message.</summary>
    public static byte[] Encode(string typeName, string text) =>
        Run(["-I", FixtureDirectory, "--encode=" + typeName, "game.proto"], Encoding.UTF8.GetBytes(text));

    private static byte[] Run(IEnumerable<string> args, byte[] input)
    {
        var start = new ProcessStartInfo("protoc")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        using var stdout = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(stdout);
        process.StandardInput.BaseStream.Write(input);
        process.StandardInput.Close();
        copy.Wait();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"protoc failed ({process.ExitCode}): {stderr.Result}");
        return stdout.ToArray();
    }

    private static bool FindOnPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "protoc")));

    private static string SourceDirectory([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}

/// <summary>A fact that needs protoc; skipped with a clear reason when it is missing.</summary>
public sealed class ProtocFactAttribute : FactAttribute
{
    public ProtocFactAttribute()
    {
        if (!Protoc.Available) Skip = Protoc.Missing;
    }
}

/// <summary>A theory that needs protoc; skipped with a clear reason when it is missing.</summary>
public sealed class ProtocTheoryAttribute : TheoryAttribute
{
    public ProtocTheoryAttribute()
    {
        if (!Protoc.Available) Skip = Protoc.Missing;
    }
}
