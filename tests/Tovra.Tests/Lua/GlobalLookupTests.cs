/*
 * Checks that GetFunction and GetTable resolve dotted names by Lua's own indexing rules, so that
 * __index tables and functions take part. The constructor fills a new state with globals, each
 * test looks paths up from the host, and Dispose closes the state. xUnit builds a new instance for
 * each case, so no case sees another's globals.
 */
using Tovra.Platform.Lua;

namespace Tovra.Tests.Lua;

/// <summary>Functions and tables looked up by dotted name the way scripts reach them, metatables included.</summary>
public sealed class GlobalLookupTests : IDisposable
{
    private readonly LuaState _lua = LuaTestState.Create();

    /// <summary>
    /// The __index function on _G is asked only for names that are not set: Lazy gets a new table
    /// at each lookup, Broken raises, and other unknown names yield nil.
    /// </summary>
    public GlobalLookupTests() => _lua.DoString("""
        Base = { fn = function() return "inherited" end, parts = { name = "base parts" } }
        Derived = setmetatable({}, { __index = Base })
        Plain = { fn = function() return "own" end }
        setmetatable(_G, { __index = function(_, key)
          if key == "Lazy" then return { fn = function() return "lazy" end } end
          if key == "Broken" then error("no global " .. key) end
        end })
        """);

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("Plain.fn", "own")]
    [InlineData("Derived.fn", "inherited")]
    [InlineData("Lazy.fn", "lazy")]
    public void A_function_reached_through_index_is_found(string path, string expected)
    {
        using var function = _lua.GetFunction(path);
        Assert.NotNull(function);
        Assert.Equal(expected, function.Invoke()[0]);
    }

    [Fact]
    public void A_table_reached_through_index_is_found()
    {
        using var parts = _lua.GetTable("Derived.parts");
        Assert.Equal("base parts", parts?["name"]);
    }

    /// <summary>
    /// In a script, indexing the function Plain.fn or the nil global Nothing would raise an error;
    /// the lookup has to answer null instead.
    /// </summary>
    [Theory]
    [InlineData("Derived.missing")]
    [InlineData("Plain.fn.deeper")]
    [InlineData("Nothing.at.all")]
    public void A_missing_name_answers_null(string path) => Assert.Null(_lua.GetFunction(path));

    [Fact]
    public void An_error_raised_by_a_metamethod_arrives_as_a_Lua_exception()
    {
        var e = Assert.Throws<LuaException>(() => _lua.GetFunction("Broken.fn"));
        Assert.Contains("no global Broken", e.Message);
        // The state must still run code after the failed lookup.
        Assert.Equal("own", _lua.Eval("return Plain.fn()"));
    }
}
