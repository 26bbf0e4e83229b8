namespace Tovra.Pack;

/// <summary>
/// One file of the packaged tree: where it goes (relative to OUT), the source named in messages, the inputs
/// whose content decides whether it must be rebuilt, any further text that does (<see cref="Salt"/>), and how
/// to build it.
/// </summary>
public sealed record OutputPlan(string OutputPath, string Source, IReadOnlyList<SourceFile> Inputs, string Salt, Func<byte[]> Build);
