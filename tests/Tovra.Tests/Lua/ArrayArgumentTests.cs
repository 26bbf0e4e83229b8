/*
 * Exercises the conversion of Lua tables, loose arguments and host arrays into host array
 * parameters. ArrayTaker holds static methods that turn the array they receive into a string or
 * number, so a script's result shows what arrived. The constructor binds it on top of the state
 * from LuaTestState, and the tests then evaluate Lua calls against it. Successful calls are
 * compared by value, while failing ones run under pcall and are checked by their message.
 */
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;

namespace Tovra.Tests.Lua;

/// <summary>Host members that take arrays, as scripts call them.</summary>
public static class ArrayTaker
{
    public static string Join(string[] parts) => string.Join("|", parts);
    public static float Sum(float[] values) => values.Sum();
    public static string Ints(int[] values) => string.Join(",", values);
    /// <summary>
    /// Writes null for a missing item, so a nil element would stay visible in the result.
    /// </summary>
    public static string Kinds(object[] items) => string.Join(",", items.Select(i => i?.GetType().Name ?? "null"));
    /// <summary>
    /// Takes the rest either as loose numbers or as one table: Tagged('t', 4, 5) and Tagged('t', {
    /// 4, 5 }) both give "t:4,5".
    /// </summary>
    public static string Tagged(string tag, params int[] rest) => tag + ":" + string.Join(",", rest);
    public static int Count(params object[] items) => items.Length;
    /// <summary>
    /// Needs two levels of conversion, a table of tables, and keeps an empty row as an empty piece
    /// between semicolons.
    /// </summary>
    public static string Rows(float[][] rows) => string.Join(";", rows.Select(r => string.Join(",", r)));
    public static string Names(Type[] types) => string.Join(",", types.Select(t => t.Name));
    /// <summary>
    /// Has a rectangular array parameter, for which a nested Lua table is expected to be refused as
    /// invalid arguments.
    /// </summary>
    public static int Cells(int[,] grid) => grid.Length;
    /// <summary>
    /// Shares its name with the string overload below, so the call must be resolved by whether the
    /// argument is a table or a string.
    /// </summary>
    public static string Pick(string[] parts) => "strings";
    public static string Pick(string single) => "string";
}

public sealed class ArrayArgumentTests : IDisposable
{
    private readonly LuaState _lua = LuaTestState.Create();

    /// <summary>
    /// Must run before any script names ArrayTaker.
    /// </summary>
    public ArrayArgumentTests() => _lua.Classes.Bind(new LuaBindingSet().Add(typeof(ArrayTaker)).AddRange(RuntimeBindings.Create()));

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// Pairs a Lua expression with the value it must return. Numbers are written as doubles because
    /// Lua numbers come back that way, so the int result of Count is expected as 3.0. The int case
    /// shows truncation toward zero, 2.9 becoming 2, and Count('a', nil, 3) shows that a nil
    /// between loose arguments still takes a place.
    /// </summary>
    public static TheoryData<string, object> Calls => new()
    {
        { "ArrayTaker.Join({ 'a', 'b', 'c' })", "a|b|c" },
        { "ArrayTaker.Join({})", "" },
        { "ArrayTaker.Sum({ 1.5, 2, 3 })", 6.5 },
        { "ArrayTaker.Ints({ 1, 2.9, -3 })", "1,2,-3" },
        { "ArrayTaker.Kinds({ 'x', 1, true, {}, Zoo.Dog.New() })", "String,Double,Boolean,LuaTable,Dog" },
        { "ArrayTaker.Tagged('t')", "t:" },
        { "ArrayTaker.Tagged('t', 1, 2, 3)", "t:1,2,3" },
        { "ArrayTaker.Tagged('t', { 4, 5 })", "t:4,5" },
        { "ArrayTaker.Count()", 0.0 },
        { "ArrayTaker.Count('a', nil, 3)", 3.0 },
        { "ArrayTaker.Count({ 1, 2 })", 2.0 },
        { "ArrayTaker.Rows({ { 1, 2 }, {}, { 3 } })", "1,2;;3" },
        { "ArrayTaker.Names({ Zoo.Dog, typeof(Calculator) })", "Dog,Calculator" },
        { "ArrayTaker.Kinds(System.Array.CreateInstance(typeof(System.Object), 0))", "" },
        { "ArrayTaker.Pick({ 'a' })", "strings" },
        { "ArrayTaker.Pick('a')", "string" },
        { "select(2, pcall(ArrayTaker.Cells, { { 1 } })):match('invalid arguments') ~= nil", true },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Lua_sequences_convert_element_by_element(string call, object expected) =>
        Assert.Equal(expected, _lua.Eval("return " + call));

    [Fact]
    public void A_host_array_passes_as_itself()
    {
        // The array is a host object with indices from 0, unlike the Lua sequences above, and
        // reaches Join without an element-wise table conversion.
        var result = _lua.Eval("""
            local arr = System.Array.CreateInstance(System.Type.GetType("System.String"), 2)
            arr[0] = "p" arr[1] = "q"
            return ArrayTaker.Join(arr)
            """);
        Assert.Equal("p|q", result);
    }

    /// <summary>
    /// Two kinds of message are expected: a table with a bad element names its position and the
    /// type wanted, while a loose argument that does not fit gives the general message with the
    /// method name.
    /// </summary>
    [Theory]
    [InlineData("ArrayTaker.Join({ 'a', 2 })", "element 2 of the Lua table is a number, not a String")]
    [InlineData("ArrayTaker.Sum({ 1, 'x' })", "element 2 of the Lua table is a string, not a Single")]
    [InlineData("ArrayTaker.Rows({ { 1 }, 2 })", "element 2 of the Lua table is a number, not a Single[]")]
    [InlineData("ArrayTaker.Tagged('t', 1, 'x')", "invalid arguments to method: ArrayTaker.Tagged")]
    [InlineData("ArrayTaker.Join(5)", "invalid arguments to method: ArrayTaker.Join")]
    public void Elements_that_do_not_fit_fail_the_call(string call, string message)
    {
        // With pcall the script returns false and the message as two results instead of throwing
        // in the host.
        var result = _lua.DoString("return pcall(function() return " + call + " end)");
        Assert.Equal(false, result[0]);
        Assert.Contains(message, (string)result[1]!);
    }

    /// <summary>The conversion goes as deep as the array type, never as deep as the table.</summary>
    [Theory]
    [InlineData("local t = {} t[1] = t return ArrayTaker.Rows(t)")]
    [InlineData("local t = {} for i = 1, 20000 do t = { t } end return ArrayTaker.Rows(t)")]
    public void Cyclic_or_very_deep_tables_end_in_a_Lua_error(string body)
    {
        var result = _lua.DoString("return pcall(function() " + body + " end)");
        Assert.Equal(false, result[0]);
        // For float[][] the outer table and its first element are accepted as arrays; the next
        // level must hold numbers, so the table found there ends the conversion.
        Assert.Contains("element 1 of the Lua table is a table, not a Single", (string)result[1]!);
        // The same state must still convert a valid table after the failure.
        Assert.Equal("1;2", _lua.Eval("return ArrayTaker.Rows({ { 1 }, { 2 } })"));
    }

    [Fact]
    public void A_table_shared_by_two_rows_is_no_cycle() =>
        Assert.Equal("1,2;1,2", _lua.Eval("local row = { 1, 2 } return ArrayTaker.Rows({ row, row })"));
}
