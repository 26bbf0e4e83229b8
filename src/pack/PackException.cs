namespace Tovra.Pack;

/// <summary>A broken input: the one message the tool prints names the file and the problem.</summary>
public sealed class PackException(string file, string problem) : Exception(file + ": " + problem)
{
    public string File { get; } = file;
}
