/*
 * Checks that reading call arguments straight from the stack slots gives the same results as going
 * through the Lua API. The constructor publishes one host function as the global sameAsApi, and
 * each theory case calls it with a list of Lua argument expressions. The function does the
 * comparison inside a real call, where the arguments sit on the stack of the calling thread, and
 * returns one boolean. Each case runs on the main thread and again in a coroutine.
 */
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;
using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Tests.Lua;

/// <summary>The argument count, numbers and host objects read straight from the stack slots answer what the Lua API answers.</summary>
public sealed class ArgumentSlotTests : IDisposable
{
    private readonly LuaState _lua = LuaTestState.Create();

    public ArgumentSlotTests()
    {
        LuaCFunctions.Push(_lua.L, Compare);
        // Makes the function just pushed callable from the test scripts by name.
        LuaStack.RawSetField(_lua.L, LUA_GLOBALSINDEX, "sameAsApi");
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>True when every slot read of every argument agrees with the API's answer.</summary>
    private static readonly LuaCSharpFunction Compare = L =>
    {
        var count = LuaArgumentSlots.Count(L);
        var same = count == lua_gettop(L);
        // Stops at the first disagreement, and does not start when the counts already differ.
        for (var i = 1; same && i <= count; i++)
        {
            var number = LuaArgumentSlots.ToNumberChecked(L, i, out var isNumber);
            var apiNumber = LuaValues.ToNumberChecked(L, i, out var apiIsNumber);
            // Comparing bits tells -0.0 from 0.0 and lets NaN equal itself, which == would not do.
            same = isNumber == apiIsNumber && BitConverter.DoubleToInt64Bits(number) == BitConverter.DoubleToInt64Bits(apiNumber)
                   && ReferenceEquals(LuaArgumentSlots.ToObject(L, i), LuaValues.ToObject(L, i));
        }
        lua_pushboolean(L, same ? 1 : 0);
        return 1;
    };

    [Fact]
    public void This_platforms_LuaJIT_has_the_layout_the_slots_are_read_in() => Assert.True(LuaArgumentSlots.Direct);

    [Theory]
    [InlineData("no arguments", "")]
    [InlineData("numbers", "1, 2.5, -0.0, 1/0, -1/0, 0/0, 2^53, -2^63")]
    [InlineData("texts, numeric or not", "'12', ' 0x10 ', '1e3', 'x', ''")]
    [InlineData("other Lua values", "nil, true, false, {}, print, coroutine.create(print)")]
    [InlineData("host objects and other userdata", "Calculator.New(), Zoo.Dog.New(), Zoo.Dog.New(), io.stdout")]
    [InlineData("light userdata", "debug.getupvalue(getmetatable(Calculator.New()).__gc, 1)")]
    [InlineData("more arguments than the stack first holds",
        "unpack((function() local t = {} for i = 1, 300 do t[i] = i % 3 == 0 and Zoo.Dog.New() or i % 3 == 1 and i or tostring(i) end return t end)())")]
    public void Slot_reads_agree_with_the_API(string what, string arguments)
    {
        Assert.True(_lua.Eval($"return sameAsApi({arguments})") is true, what);
        // A coroutine has its own Lua stack, so the slots are read through a different L; an error
        // inside makes ok false and fails the assertion.
        Assert.True(_lua.Eval($"""
            local co = coroutine.create(function() return sameAsApi({arguments}) end)
            local ok, same = coroutine.resume(co)
            return ok and same
            """) is true, what + " in a coroutine");
    }
}
