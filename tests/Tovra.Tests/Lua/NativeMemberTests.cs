/*
 * Checks the compiler that turns simple C# members into native-callable methods. Two tests ask it
 * directly which members it accepts, where a result of 0 means it declined. The others bind the
 * fixture classes to a new state and run Lua snippets that cover conversions, rejected arguments,
 * host exceptions and calls back into Lua. Gauge, declared at the end, supplies a member for each
 * shape under test.
 */
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;
using Tovra.Tests.Lua.Fixtures;

namespace Tovra.Tests.Lua
{
    /// <summary>
    /// Methods of the common shape (no overloads; number, boolean and text values) are compiled to native-callable
    /// methods; from Lua they must behave exactly as the members the general compiler builds.
    /// </summary>
    public sealed class NativeMemberTests : IDisposable
    {
        private readonly LuaState _lua = new();

        public NativeMemberTests() =>
            _lua.Classes.Bind(new LuaBindingSet().Add<Gauge>().Add<Calculator>().Add<Thing>());

        public void Dispose() => _lua.Dispose();

        /// <summary>
        /// Looks each method up by name alone, which works because Gauge overloads none of them;
        /// GetMethod would throw on an ambiguous name.
        /// </summary>
        [Theory]
        [InlineData(nameof(Gauge.Truncate), true)]
        [InlineData(nameof(Gauge.Scaled), true)]
        [InlineData(nameof(Gauge.Echo), true)]
        [InlineData(nameof(Gauge.Set), true)]
        [InlineData(nameof(Gauge.Larger), true)]
        [InlineData(nameof(Gauge.Pass), true)]
        [InlineData(nameof(Gauge.Any), false)] // a value of any kind
        [InlineData(nameof(Gauge.Store), false)] // a function parameter
        [InlineData(nameof(Gauge.Offset), false)] // a parameter with a default
        public void The_common_shape_is_compiled_natively(string method, bool native) =>
            Assert.Equal(native, LuaNativeMemberCompiler.TryCompile(typeof(Gauge).GetMethod(method)!, "unused") != 0);

        /// <summary>
        /// Covers a number, a static text and an object getter; the accessor method is handed over,
        /// not the property.
        /// </summary>
        [Theory]
        [InlineData(nameof(Gauge.Level), true)]
        [InlineData(nameof(Gauge.Label), true)]
        [InlineData(nameof(Gauge.Self), true)]
        public void Getters_of_the_common_shape_are_compiled_natively(string property, bool native) =>
            Assert.Equal(native, LuaNativeMemberCompiler.TryCompileGetter(typeof(Gauge).GetProperty(property)!.GetMethod!, "unused") != 0);

        /// <summary>
        /// Numbers lose their fraction toward zero, so 2.9 gives 2 and -2.9 gives -2, and integers
        /// wrap to the parameter's width: 40000 as a short is 40000 - 65536 = -25536. Results come
        /// back as doubles, so ulong.MaxValue is rounded to 2^64, as is the expected literal. A
        /// numeric string is accepted for a number here, and a destroyed Thing comes back as nil.
        /// </summary>
        [Theory]
        [InlineData("return Gauge.Truncate(2.9)", 2.0)]
        [InlineData("return Gauge.Truncate(-2.9)", -2.0)]
        [InlineData("return Gauge.Truncate('7')", 7.0)]
        [InlineData("return Gauge.Narrow(40000)", -25536.0)]
        [InlineData("return Gauge.Unsigned(4294967295)", 4294967295.0)]
        [InlineData("return Gauge.Largest()", 18446744073709551615.0)]
        [InlineData("return Gauge.Half(3)", 1.5)]
        [InlineData("return Gauge.Not(false)", true)]
        [InlineData("return Gauge.Echo(nil)", null)]
        [InlineData("return Gauge.Echo('汉字 text')", "汉字 text")]
        [InlineData("local g = Gauge.New() g:Set(2) return g:Scaled(3)", 6.0)]
        [InlineData("local g = Gauge.New() return g:Set(2)", null)]
        [InlineData("local g = Gauge.New() g:Set(4) return g.Level", 4.0)]
        [InlineData("local g = Gauge.New() return g.IsSet", false)]
        [InlineData("local g = Gauge.New() g.Count = 7 return g.Count", 7.0)]
        [InlineData("return Gauge.Label", "gauge")]
        [InlineData("local g = Gauge.New() return g.Self == g", true)]
        [InlineData("local a, b = Gauge.New(), Gauge.New() a:Set(1) b:Set(2) return a:Larger(b) == b and b:Larger(a) == b", true)]
        [InlineData("local g = Gauge.New() return g:Larger(nil) == g", true)]
        [InlineData("local t = Thing.New() return Gauge.Pass(t) == t", true)]
        [InlineData("local t = Thing.New() t.IsDestroyed = true return Gauge.Pass(t)", null)]
        [InlineData("return Gauge.Pass(nil)", null)]
        public void Values_convert_as_for_every_member(string code, object? expected) =>
            Assert.Equal(expected, _lua.Eval(code));

        /// <summary>
        /// The argument count must match exactly, and text parameters refuse numbers although
        /// number parameters take numeric strings. In Gauge.New().Scaled(2) the dot passes no
        /// receiver, so 2 lands in its place and is refused. The __index cases hand a getter a
        /// wrong or nil receiver, which must raise an error naming the property.
        /// </summary>
        [Theory]
        [InlineData("Gauge.Truncate()", "invalid arguments to method: Gauge.Truncate")]
        [InlineData("Gauge.Truncate(1, 2)", "invalid arguments to method: Gauge.Truncate")]
        [InlineData("Gauge.Truncate('x')", "invalid arguments to method: Gauge.Truncate")]
        [InlineData("Gauge.Truncate(nil)", "invalid arguments to method: Gauge.Truncate")]
        [InlineData("Gauge.Not(1)", "invalid arguments to method: Gauge.Not")]
        [InlineData("Gauge.Echo({})", "invalid arguments to method: Gauge.Echo")]
        [InlineData("Gauge.Echo(12)", "invalid arguments to method: Gauge.Echo")]
        [InlineData("Gauge.Scaled(Calculator.New(), 1)", "invalid arguments to method: Gauge.Scaled")]
        [InlineData("Gauge.Scaled(nil, 1)", "invalid arguments to method: Gauge.Scaled")]
        [InlineData("Gauge.New():Larger(Thing.New())", "invalid arguments to method: Gauge.Larger")]
        [InlineData("Gauge.New():Larger({})", "invalid arguments to method: Gauge.Larger")]
        [InlineData("Gauge.New():Larger(1)", "invalid arguments to method: Gauge.Larger")]
        [InlineData("Gauge.Pass(io.stdout)", "invalid arguments to method: Gauge.Pass")]
        [InlineData("Gauge.New().Scaled(2)", "invalid arguments to method: Gauge.Scaled")]
        [InlineData("Gauge.Fail('host says no')", "host says no")]
        [InlineData("getmetatable(Gauge.New()).__index(Calculator.New(), 'Level')", "invalid object for property Gauge.Level")]
        [InlineData("getmetatable(Gauge.New()).__index(nil, 'Level')", "invalid object for property Gauge.Level")]
        public void Misuse_and_host_exceptions_become_catchable_Lua_errors(string code, string message)
        {
            // The snippet runs inside pcall, so its error comes back as a value. The message is
            // compared whole, so no source position may be put before it, and the closing Truncate
            // call shows that the state still works after the failure.
            var result = _lua.DoString($"local ok, err = pcall(function() {code} end) return ok, err, Gauge.Truncate(5)");
            Assert.Equal([false, message, 5.0], result);
        }

        [Fact]
        public void Lua_called_by_the_host_during_the_call_runs_on_the_calling_coroutine()
        {
            // The function is stored from the main thread but called from inside the coroutine. It
            // records the running thread in the global seen, which would not equal co if the host
            // called back on the state it was stored from.
            _lua.DoString("Gauge.Store(function() seen = coroutine.running() end)");
            Assert.Equal(true, _lua.Eval("""
                local co = coroutine.create(function() Gauge.CallStored() end)
                assert(coroutine.resume(co))
                return seen == co
                """));
        }
    }
}

namespace Tovra.Tests.Lua.Fixtures
{
    public sealed class Gauge
    {
        private double _level;
        /// <summary>
        /// Static, so it outlives a single test's state; Store has to run on the current state
        /// before CallStored uses it.
        /// </summary>
        private static LuaFunction? _stored;

        /// <summary>
        /// The body converts nothing: any truncation seen from Lua happens while the argument is
        /// turned into an int. Narrow and Unsigned work the same way.
        /// </summary>
        public static int Truncate(int value) => value;
        public static short Narrow(short value) => value;
        public static uint Unsigned(uint value) => value;
        public static ulong Largest() => ulong.MaxValue;
        public static float Half(float value) => value / 2;
        public static bool Not(bool value) => !value;
        public static string? Echo(string? text) => text;
        /// <summary>
        /// The default value is what keeps this method out of the native compiler.
        /// </summary>
        public static int Offset(int value, int by = 1) => value + by;
        public static void Fail(string message) => throw new InvalidOperationException(message);
        public static void Store(LuaFunction function) => _stored = function;
        public static void CallStored() => _stored!.Call();
        public void Set(double level) => _level = level;
        public double Scaled(double factor) => _level * factor;
        public double Level => _level;
        public bool IsSet => _level != 0;
        public uint Count { get; set; }
        public Gauge Self => this;
        /// <summary>
        /// Returns one of the two instances, never a copy, so scripts can compare the result with
        /// the object they passed. On equal levels, or when other is null, the receiver wins.
        /// </summary>
        public Gauge Larger(Gauge? other) => other == null || _level >= other._level ? this : other;
        public static Thing? Pass(Thing? thing) => thing;
        public static string Any(object value) => value.ToString()!;
        public static string Label => "gauge";
    }
}
