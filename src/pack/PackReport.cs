namespace Tovra.Pack;

/// <summary>What a run did: the outputs it built and those it kept from the last run.</summary>
public sealed record PackReport(IReadOnlyList<string> Built, IReadOnlyList<string> Kept)
{
    public string Summary => $"pack: {Built.Count} built, {Kept.Count} unchanged";
}
