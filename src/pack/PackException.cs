namespace Tovra.Pack;

/// <summary>One fault of the input, printed as "pack: FILE: problem" (just "pack: problem" when no file is to blame).</summary>
public sealed record PackFault(string File, string Problem)
{
    public override string ToString() => File.Length == 0 ? Problem : File + ": " + Problem;
}

/// <summary>A pack that cannot be done: every fault found, one line each; <see cref="File"/> is the first fault's file.</summary>
public sealed class PackException(IReadOnlyList<PackFault> faults) : Exception(string.Join("\n", faults))
{
    public PackException(string file, string problem) : this([new PackFault(file, problem)])
    {
    }

    public IReadOnlyList<PackFault> Faults { get; } = faults;

    public string File => Faults[0].File;
}
