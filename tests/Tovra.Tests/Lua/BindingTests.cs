/*
 * Tests the bridge between scripts and host classes, using the fixture types Calculator,
 * Zoo.Animal, Zoo.Dog and Thing. Most tests run a short Lua chunk and compare what it returns,
 * with Eval giving one value and DoString the list of results. The later ones look at lifetime:
 * released function references, tables and userdata that must become collectable, and memory that
 * must stay flat over many failing calls. Each test has its own Lua state, but the static fields
 * of Calculator are shared, so a test sets them before it reads them.
 */
using Tovra.Platform.Lua;
using Tovra.Tests.Lua.Fixtures;

namespace Tovra.Tests.Lua;

public sealed class BindingTests : IDisposable
{
    private readonly LuaState _lua = LuaTestState.Create();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// The Sum rows show the defaults b = 10 and c = 100 being filled in: 1 + 10 + 100 = 111 and 1
    /// + 2 + 100 = 103.
    /// </summary>
    [Theory]
    [InlineData("return Calculator.Add(2, 3.5)", 5.5)]
    [InlineData("return Calculator.Sum(1)", 111.0)]
    [InlineData("return Calculator.Sum(1, 2)", 103.0)]
    [InlineData("return Calculator.Sum(1, 2, 3)", 6.0)]
    [InlineData("return Zoo.Dog.MaxAge", 20.0)]
    [InlineData("return Zoo.Mood.Angry", 3.0)]
    [InlineData("return Zoo.Dog.New().Legs", 4.0)]
    [InlineData("return Zoo.Dog.New().Id", 7.0)]
    [InlineData("local c = Calculator.New() c:Accumulate(2) c:Accumulate(3) return c.Total", 5.0)]
    public void Numbers_cross_both_ways(string code, double expected) =>
        Assert.Equal(expected, _lua.Eval(code));

    /// <summary>
    /// Enum values reach Lua as plain numbers, which is why a Mood read back from a property prints
    /// as 3. Two separate dogs compare unequal, whereas one dog equals itself. Secret carries the
    /// LuaHidden attribute and so reads as nil instead of raising an error.
    /// </summary>
    [Theory]
    [InlineData("return Calculator.Pick(1)", "int")]
    [InlineData("return Calculator.Pick('x')", "string")]
    [InlineData("return Calculator.Pick(1, 2)", "int,int")]
    [InlineData("return Calculator.Pick(Zoo.Dog.New())", "animal")]
    [InlineData("return Zoo.Dog.New():Speak()", "woof")]
    [InlineData("return Zoo.Animal.New():Speak()", "...")]
    [InlineData("return Zoo.Dog.New():Describe()", "I am dog")]
    [InlineData("local d = Zoo.Dog.New() d.Name = 'rex' return d:Describe()", "I am rex")]
    [InlineData("return Calculator.Echo(nil)", "<null>")]
    [InlineData("return Calculator.Echo('héllo 你好')", "héllo 你好")]
    [InlineData("return Calculator.Fn(function(x) return x * 2 end)", "r=40")]
    [InlineData("local got return Calculator.Act(function(s) got = s end) .. ':' .. got", "called:from host")]
    [InlineData("return tostring(Calculator.IsAngry(Zoo.Mood.Angry))", "true")]
    [InlineData("return tostring(Calculator.SameState(1))", "true")]
    [InlineData("return tostring(Calculator.Angry() == Zoo.Mood.Angry)", "true")]
    [InlineData("local d = Zoo.Dog.New() d.Mood = Zoo.Mood.Angry return tostring(d.Mood)", "3")]
    [InlineData("return tostring(Zoo.Dog.New() == Zoo.Dog.New())", "false")]
    [InlineData("local d = Zoo.Dog.New() return tostring(d == d)", "true")]
    [InlineData("return tostring(Zoo.Dog.New())", "Tovra.Tests.Lua.Fixtures.Dog")]
    [InlineData("return tostring(Calculator.Secret)", "nil")]
    public void Dispatch_follows_overloads_inheritance_and_conversions(string code, string expected) =>
        Assert.Equal(expected, _lua.Eval(code));

    /// <summary>
    /// Strings that hold no number are refused for a double, too few and too many arguments both
    /// fail, and a receiver of the wrong class is rejected like any other bad argument.
    /// </summary>
    [Theory]
    [InlineData("Calculator.Pick(true)", "invalid arguments to method: Calculator.Pick")]
    [InlineData("Calculator.Add(1)", "invalid arguments to method: Calculator.Add")]
    [InlineData("Calculator.Add(1, 2, 3)", "invalid arguments to method: Calculator.Add")]
    [InlineData("Calculator.Add('a', 2)", "invalid arguments to method: Calculator.Add")]
    [InlineData("Zoo.Dog.New().Legs = 3", "Zoo.Dog.Legs is read-only")]
    [InlineData("Zoo.Dog.New().Id = 3", "Zoo.Dog.Id is read-only")]
    [InlineData("Zoo.Mood.Angry = 1", "Zoo.Mood.Angry is read-only")]
    [InlineData("Zoo.Dog.New().Nope = 3", "field or property Nope does not exist in Zoo.Dog")]
    [InlineData("Calculator.Throw('boom')", "boom")]
    [InlineData("Zoo.Dog.Speak(Calculator.New())", "invalid arguments to method: Zoo.Dog.Speak")]
    public void Misuse_becomes_a_catchable_lua_error(string code, string message)
    {
        // The inner pcall turns the failure into values, so result[0] is its success flag and
        // result[1] the message.
        var result = _lua.DoString($"local ok, err = pcall(function() {code} end) return ok, err");
        Assert.Equal(false, result[0]);
        Assert.Contains(message, (string)result[1]!);
    }

    [Fact]
    public void A_host_callback_handed_to_lua_can_be_passed_back_where_a_callback_is_taken()
    {
        // The delegate goes out to Lua as a value and comes back as an Action<string> argument;
        // LastActed then proves that the original callback ran.
        Assert.Equal("called", _lua.Eval("return Calculator.Act(Calculator.HostCallback())"));
        Assert.Equal("from host", Calculator.LastActed);
    }

    [Fact]
    public void Byte_strings_round_trip_with_embedded_zeros()
    {
        // The doubled backslashes leave the escapes to Lua, which builds the four bytes 97, 0, 98,
        // 255. A conversion that stopped at the zero or decoded text would change the length or
        // the last byte.
        var result = _lua.DoString("local s = Calculator.Bytes('a\\0b\\255') return #s, s:byte(2), s:byte(4)");
        Assert.Equal([4.0, 0.0, 255.0], result);
    }

    [Fact]
    public void Host_arrays_are_array_objects_with_host_indices()
    {
        // Indexing the host array starts at 0, so a[0] is 1 and a[2] is 255, while ToTable gives a
        // Lua sequence whose first element is t[1].
        var result = _lua.DoString("""
            local a = Calculator.Array3()
            local t = a:ToTable()
            return a.Length, #a, a[0], a[2], #t, t[1], type(a), Calculator.ArrayLength(a)
            """);
        Assert.Equal([3.0, 3.0, 1.0, 255.0, 3.0, 1.0, "userdata", 3.0], result);
        // A Lua string is accepted for a byte[] parameter too, here with one byte for each letter.
        Assert.Equal(3.0, _lua.Eval("return Calculator.ArrayLength('abc')"));
        var mixed = _lua.DoString("local m = Calculator.Mixed() return m[0], m[1], m[2]");
        Assert.Equal(["a", 2.5, true], mixed);
        // Index 3 is one past the last element of the three-byte array and must raise an error,
        // not yield nil.
        var err = _lua.DoString("return pcall(function() return Calculator.Array3()[3] end)");
        Assert.Equal(false, err[0]);
        Assert.Contains("out of range", (string)err[1]!);
    }

    [Fact]
    public void Host_dictionaries_and_lists_read_by_key_and_index()
    {
        // A member wins over a key of the same name: d.Count is 4, three initial entries plus
        // extra, and the entry called Count is reached through Get. A missing key reads as nil.
        // The list starts with three scores, so after Add the new 40 is element 4 of the table but
        // index 3 of the list.
        var result = _lua.DoString("""
            local d = Calculator.Settings()
            d.extra = 1
            local t = d:ToTable()
            local l = Calculator.Scores()
            l:Add(40)
            l[0] = 5
            return d.volume, d.name, d.Count, d:Get("Count"), d:ContainsKey("extra"), d.missing, t.volume,
                   l[0], l.Count, #l, l:ToTable()[4]
            """);
        Assert.Equal([0.5, "p1", 4.0, "shadowed", true, null, 0.5, 5.0, 4.0, 4.0, 40.0], result);
    }

    [Fact]
    public void A_dictionary_becomes_a_table_without_the_keys_lua_cannot_hold()
    {
        // A Lua table accepts neither NaN nor nil as a key, and a destroyed Thing counts as nil,
        // so just the entry named kept remains of the three.
        var result = _lua.DoString("""
            local t = Calculator.KeysLuaCannotHold():ToTable()
            local n = 0
            for _ in pairs(t) do n = n + 1 end
            return n, t.kept
            """);
        Assert.Equal([1.0, 3.0], result);
    }

    [Fact]
    public void A_destroyed_object_reaches_lua_as_nil()
    {
        Assert.Equal("hello", _lua.Eval("return Calculator.MakeThing():Hello()"));
        Calculator.Kept!.IsDestroyed = true;
        // MakeThing creates a fresh Thing and replaces Kept, so destroying the earlier one has no
        // effect on this result.
        Assert.Equal(true, _lua.Eval("return Calculator.MakeThing() ~= nil"));
        // Kept has to be read again here, because the call above stored a new object in it.
        var thing = Calculator.Kept!;
        thing.IsDestroyed = true;
        // The host reference itself is not null; the IsDestroyed flag makes the value arrive as
        // nil.
        _lua["held"] = thing;
        Assert.Equal(true, _lua.Eval("return held == nil"));
    }

    [Fact]
    public void Function_references_report_liveness_after_release()
    {
        _lua.DoString("Calculator.Store(function(a, b) return a + b end)");
        // Stored is static and was just set by the script, so the function outlives the call that
        // passed it and stays usable until it is disposed.
        var fn = Calculator.Stored!;
        Assert.True(fn.IsAlive);
        Assert.Equal(7.0, fn.Invoke<double>(3, 4));
        fn.Dispose();
        Assert.False(fn.IsAlive);
        Assert.Throws<LuaException>(() => fn.Call());
    }

    [Fact]
    public void Tables_passed_to_the_host_and_dropped_undisposed_become_collectable()
    {
        // The keys of tracked are weak, so the table records which of the 100 tables are still
        // held elsewhere without keeping them alive itself.
        _lua.DoString("""
            tracked = setmetatable({}, { __mode = "k" })
            for i = 1, 100 do
              local t = { i }
              tracked[t] = true
              assert(Calculator.Length(t) == 1)
            end
            """);
        // The order matters: the host collector must first find the dropped LuaTable wrappers and
        // run their finalizers, then ReleaseCollected lets the state give up their references, and
        // only after that can a Lua collection remove the weak entries.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _lua.ReleaseCollected();
        _lua.Collect();
        Assert.Equal(0.0, _lua.Eval("local n = 0 for _ in pairs(tracked) do n = n + 1 end return n"));
    }

    [Fact]
    public void A_function_takes_more_arguments_than_the_stack_guarantees()
    {
        var sum = (LuaFunction)_lua.Eval("return function(...) local s = 0 for _, v in ipairs({...}) do s = s + v end return s end")!;
        // Lua promises a C caller 20 free stack slots, so 200 arguments need the stack to be grown
        // first. The sum of 1 to 200 is 200 * 201 / 2 = 20100.
        var args = Enumerable.Range(1, 200).Select(i => (object?)(double)i).ToArray();
        Assert.Equal(20100.0, sum.Invoke<double>(args));
    }

    [Fact]
    public void Lua_errors_reach_the_host_with_a_traceback()
    {
        // The error is raised two calls deep, so finding inner in the message shows that the
        // traceback was taken before the Lua stack unwound.
        var e = Assert.Throws<LuaException>(() => _lua.DoString("""
            local function inner() error("deep failure") end
            local function outer() inner() end
            outer()
            """, "tb_test"));
        Assert.Contains("deep failure", e.Message);
        Assert.Contains("stack traceback", e.Message);
        Assert.Contains("inner", e.Message);
    }

    [Fact]
    public void Value_types_cross_as_tables()
    {
        // The script supplies its own Vector3 metatable, as the bridge scripts are not started
        // here. The returned table must carry it for v:len() to work, giving 2 + 4 + 6 = 12.
        _lua.DoString("Vector3 = { __index = {} } Vector3.__index.len = function(v) return v.x + v.y + v.z end");
        var result = _lua.DoString("local v = Calculator.Scale({x = 1, y = 2, z = 3}, 2) return v.x, v.y, v.z, v:len()");
        Assert.Equal([2.0, 4.0, 6.0, 12.0], result);
    }

    [Fact]
    public void Collected_userdata_release_their_handles()
    {
        var before = LuaObjects.Count;
        _lua.DoString("for i = 1, 1000 do local d = Zoo.Dog.New() end");
        _lua.Collect();
        // Without release the count would grow by about 1000; a margin of one handle is allowed.
        Assert.True(LuaObjects.Count <= before + 1, $"{LuaObjects.Count - before} handles leaked");
    }

    [Fact]
    public void A_throwing_method_survives_100000_protected_calls_with_flat_memory()
    {
        const string loop = """
            local fails, last = 0, nil
            for i = 1, 50000 do
              local ok, err = pcall(Calculator.Throw, "host says no")
              if not ok then fails = fails + 1 last = err end
            end
            return fails, last
            """;
        // The first 50000 failures serve as warm-up, so that one-time allocations are already in
        // the figures measured before the second run.
        var first = _lua.DoString(loop);
        Assert.Equal(50000.0, first[0]);
        Assert.Equal("host says no", first[1]);
        _lua.Collect();
        GC.Collect();
        var luaBefore = _lua.MemoryKilobytes;
        var hostBefore = GC.GetTotalMemory(true);
        var second = _lua.DoString(loop);
        Assert.Equal(50000.0, second[0]);
        _lua.Collect();
        // Lua memory may grow by at most 256 KB across the second run, and host memory by at most
        // 4 MB (4L << 20 bytes). The wide lower bounds let a collection shrink either figure.
        Assert.InRange(_lua.MemoryKilobytes - luaBefore, -1024, 256);
        Assert.InRange(GC.GetTotalMemory(true) - hostBefore, -(1L << 30), 4L << 20);
    }
}
