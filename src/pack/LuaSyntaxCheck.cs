using System.Text.RegularExpressions;
using Tovra.Platform.Lua;

namespace Tovra.Pack;

/// <summary>
/// Compiles scripts with the player's LuaJIT without running them, so a script the player could not load
/// fails the pack. One state serves the whole run; it is made when the first script is checked.
/// </summary>
public sealed partial class LuaSyntaxCheck : IDisposable
{
    private const string ChunkName = "=script";
    private LuaState? _state;

    /// <summary>The compiler's complaint ("line 3: unexpected symbol near '='"), or null when the script compiles.</summary>
    public string? ProblemOf(ReadOnlySpan<byte> script)
    {
        _state ??= new LuaState();
        var error = _state.CompileError(script, ChunkName);
        if (error == null) return null;
        var located = LocatedRegex().Match(error);
        return located.Success ? $"line {located.Groups[1].Value}: {located.Groups[2].Value}" : error;
    }

    public void Dispose() => _state?.Dispose();

    [GeneratedRegex(@"^script:(\d+): (.*)$", RegexOptions.Singleline)]
    private static partial Regex LocatedRegex();
}
