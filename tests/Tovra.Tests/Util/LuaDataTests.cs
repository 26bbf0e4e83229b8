/*
 * Checks how Util2 turns Lua text and tables into C# values, using a bare LuaState for each test.
 * ReadLuaStr assigns the text to a named global, runs it, and converts the resulting table into a
 * string-keyed collection; ReadLuaData converts a global that already exists, and ReadLuaTab an
 * array table. The C# type depends on the Lua value, so the tests check exact types. Some bad
 * input throws, while unsupported values are logged and replaced by "ERROR".
 */
using Tovra.Platform.Lua;
using Tovra.Host.Util;

namespace Tovra.Tests.Util;

public sealed class LuaDataTests : IDisposable
{
    private readonly LuaState _lua = new();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void Record_fields_convert_by_kind()
    {
        // Numbers split by value: 2.5 stays a float, 3.0 becomes the int 3, and -1.5 becomes the
        // int -1, losing its fraction. Numeric arrays become float arrays even when their elements
        // are whole.
        var data = Util2.ReadLuaStr(_lua, "cfg", "a=1,b=2.5,c='x',d={1,2},e=true,f=-1.5,g=3.0,h={'p','q'},i={false,true}");

        Assert.Equal(1, Assert.IsType<int>(data["a"]));
        Assert.Equal(2.5f, Assert.IsType<float>(data["b"]));
        Assert.Equal("x", data["c"]);
        Assert.Equal([1f, 2f], Assert.IsType<float[]>(data["d"]));
        Assert.Equal(true, data["e"]);
        Assert.Equal(-1, Assert.IsType<int>(data["f"]));
        Assert.Equal(3, Assert.IsType<int>(data["g"]));
        Assert.Equal(["p", "q"], Assert.IsType<string[]>(data["h"]));
        Assert.Equal([false, true], Assert.IsType<bool[]>(data["i"]));
        Assert.Equal(9, data.Count);
    }

    /// <summary>
    /// Each end is completed separately: "{a=1" gains just the closing brace. In "a=1,d={1,2}" the
    /// last brace belongs to the inner array, so the record still needs its own.
    /// </summary>
    [Theory]
    [InlineData("{a=1}", 1)]
    [InlineData("{a=1", 1)]
    [InlineData("a=1", 1)]
    [InlineData("a=1,d={1,2}", 2)]
    [InlineData("{a=1,d={1,2}}", 2)]
    public void Braces_are_added_only_where_missing(string text, int fields)
    {
        var data = Util2.ReadLuaStr(_lua, "cfg", text);
        Assert.Equal(1, data["a"]);
        Assert.Equal(fields, data.Count);
    }

    [Fact]
    public void Text_assigns_the_named_global_and_may_run_code()
    {
        // The text is executed as Lua, so it can read other globals: 40 + 2 = 42.
        _lua.DoString("base = 40");
        Util2.ReadLuaStr(_lua, "cfg", "answer = base + 2");
        // Reads the global again by name, which shows that the assignment outlives the ReadLuaStr
        // call.
        Assert.Equal(42, Util2.ReadLuaData(_lua, "cfg")["answer"]);
    }

    [Fact]
    public void Nested_arrays_become_arrays_of_float_arrays()
    {
        var data = Util2.ReadLuaStr(_lua, "cfg", "m={{1,2},{3}}, empty={}");

        var rows = Assert.IsType<float[][]>(data["m"]);
        Assert.Equal([1f, 2f], rows[0]);
        Assert.Equal([3f], rows[1]);
        // An empty table has no element to take a type from, and it comes out as a string array.
        Assert.Empty(Assert.IsType<string[]>(data["empty"]));
    }

    /// <summary>
    /// Later elements must match the kind of the first, and nesting stops at arrays of arrays. An
    /// empty inner array fails too, although an empty array directly in a field is accepted.
    /// </summary>
    [Theory]
    [InlineData("d={1,'two'}")]
    [InlineData("d={true,1}")]
    [InlineData("d={{1},{'x'}}")]
    [InlineData("d={{1},2}")]
    [InlineData("d={{{1}}}")]
    [InlineData("d={{}}")]
    public void Mixed_or_unconvertible_arrays_fail(string text) =>
        Assert.ThrowsAny<Exception>(() => Util2.ReadLuaStr(_lua, "cfg", text));

    /// <summary>
    /// "1,2" becomes a table with the keys 1 and 2, so it is no record. One numeric key among
    /// string keys is enough to fail the whole read.
    /// </summary>
    [Theory]
    [InlineData("1,2")]
    [InlineData("a=1,[5]=2")]
    public void Records_need_string_keys(string text) =>
        Assert.ThrowsAny<Exception>(() => Util2.ReadLuaStr(_lua, "cfg", text));

    [Fact]
    public void Unsupported_values_become_ERROR_and_are_logged()
    {
        using var log = new LogCapture();

        var data = Util2.ReadLuaStr(_lua, "cfg", "f=print, a={print}, ok=1");

        // A function, alone or as an array element, costs just its own field: the read goes on and
        // ok still arrives as 1.
        Assert.Equal("ERROR", data["f"]);
        Assert.Equal("ERROR", data["a"]);
        Assert.Equal(1, data["ok"]);
        Assert.Contains("Lua数据类型错误 = ", log.Text);
        Assert.Contains("未处理的表类型 = function", log.Text);
    }

    [Fact]
    public void Syntax_errors_and_missing_tables_reach_the_caller()
    {
        // Broken syntax surfaces as a LuaException, while for a missing table the exact exception
        // type is left open.
        Assert.Throws<LuaException>(() => Util2.ReadLuaStr(_lua, "cfg", "a=="));
        Assert.ThrowsAny<Exception>(() => Util2.ReadLuaData(_lua, "nothing_here"));
    }

    [Fact]
    public void ReadLuaTab_converts_a_script_table()
    {
        _lua.DoString("t = {0.5, 2, -3}");
        using var table = _lua.GetTable("t")!;

        Assert.Equal([0.5f, 2f, -3f], Assert.IsType<float[]>(Util2.ReadLuaTab(table)));
        // The conversion must not dispose the table it was given. It belongs to the caller, here
        // released by the using declaration.
        Assert.True(table.IsAlive);
    }
}
