namespace Tovra.Pack;

/// <summary>What a build step works with: where faults go and the script compiler.</summary>
public sealed record BuildContext(PackFaults Faults, LuaSyntaxCheck Lua);

/// <summary>
/// One file of the packaged tree: where it goes (relative to OUT), the source named in messages, the inputs
/// whose content decides whether it must be rebuilt, any further text that does (<see cref="Salt"/>), and how
/// to build it: <see cref="Build"/> writes the file at the path it is given, or records why it cannot.
/// </summary>
public sealed record OutputPlan(string OutputPath, string Source, IReadOnlyList<SourceFile> Inputs, string Salt, Action<string, BuildContext> Build);
