/*
 * Checks that LuaArrays reads Lua tables without leaving registry references to elements that are
 * not text. Each test builds a table in its own Lua state and runs the read through
 * AssertNoReferenceLeftBehind, which compares the registry count before and after.
 */
using Tovra.Platform.Lua;
using Tovra.Host.Resources;

namespace Tovra.Tests.Resources;

public sealed class LuaArraysTests : IDisposable
{
    private readonly LuaState _state = new();

    public void Dispose() => _state.Dispose();

    /// <summary>Registry references in use: released slots hold the number of the next free one.</summary>
    private int ReferencesInUse() => (int)(double)_state.DoString("""
        local n = 0
        for k, v in pairs(debug.getregistry()) do
            if type(k) == 'number' and k > 0 and type(v) ~= 'number' then n = n + 1 end
        end
        return n
        """)[0]!;

    private void AssertNoReferenceLeftBehind(Action read)
    {
        // The table under test must already be held here: its own reference then counts on both
        // sides, and only references made by the read can differ.
        var before = ReferencesInUse();
        read();
        Assert.Equal(before, ReferencesInUse());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reading_texts_keeps_no_reference_to_elements_that_are_tables_or_functions(bool textOnly)
    {
        using var array = (LuaTable)_state.DoString("return { 'a', {}, print, 'b' }")[0]!;
        string[] texts = [];
        AssertNoReferenceLeftBehind(() => texts = LuaArrays.Texts(array, textOnly));
        // Lua position 4 arrives at index 3, so the table and the function in between keep their
        // places in either mode.
        Assert.Equal(("a", "b"), (texts[0], texts[3]));
    }

    [Fact]
    public void Reading_a_map_keeps_no_reference_to_values_that_are_not_arrays()
    {
        using var map = (LuaTable)_state.DoString("return { x = { 'a', {} }, y = print }")[0]!;
        var read = new Dictionary<string, string[]>();
        AssertNoReferenceLeftBehind(() =>
        {
            foreach (var (key, values) in LuaArrays.TextArrayMap(map, textOnly: true)) read[key] = values;
        });
        // The function under y is no array, yet its key is still reported, with an empty array.
        Assert.Equal(("a", 0), (read["x"][0], read["y"].Length));
    }
}
