/*
 * Checks that TypeOf reports the Lua type of a table field's value, on a state with the fixture
 * classes bound.
 */
using Tovra.Platform.Lua;

namespace Tovra.Tests.Lua;

public sealed class LuaValueTypeTests : IDisposable
{
    private readonly LuaState _lua = LuaTestState.Create();

    public void Dispose() => _lua.Dispose();

    [Theory]
    [InlineData("nil", LuaValueType.Nil)]
    [InlineData("false", LuaValueType.Boolean)]
    [InlineData("1.5", LuaValueType.Number)]
    [InlineData("'text'", LuaValueType.String)]
    [InlineData("{}", LuaValueType.Table)]
    [InlineData("print", LuaValueType.Function)]
    [InlineData("Calculator.MakeThing()", LuaValueType.Userdata)]
    [InlineData("coroutine.create(print)", LuaValueType.Thread)]
    public void A_table_field_reports_the_type_of_its_value(string value, LuaValueType expected)
    {
        // The value is spliced in as source, so it must be a Lua expression. With nil the table
        // holds no such field, and TypeOf still has to answer Nil.
        using var table = (LuaTable)_lua.Eval("return { field = " + value + " }")!;
        Assert.Equal(expected, table.TypeOf("field"));
    }
}
