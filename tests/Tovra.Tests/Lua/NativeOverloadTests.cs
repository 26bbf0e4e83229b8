/*
 * Checks overload groups compiled into one native-callable method, and how text arguments are
 * turned into C# strings. One test asks the compiler directly which groups it accepts; the others
 * call Chooser and Gauge from Lua. Each Chooser overload returns a text that names itself, so the
 * result shows which one ran. The last two tests pull against each other: repeated texts must not
 * allocate, yet a reused string must never be a stale one.
 */
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;
using Tovra.Tests.Lua.Fixtures;

namespace Tovra.Tests.Lua
{
    /// <summary>
    /// Method groups whose overloads all have the common shape are compiled to one native-callable method that tries
    /// them in the general dispatcher's order; from Lua they choose as the dispatcher does. Text arguments that come
    /// again reach the host without a new string.
    /// </summary>
    public sealed class NativeOverloadTests : IDisposable
    {
        private readonly LuaState _lua = new();

        public NativeOverloadTests() =>
            _lua.Classes.Bind(new LuaBindingSet().Add<Chooser>().Add<Gauge>().Add<Thing>());

        public void Dispose() => _lua.Dispose();

        [Theory]
        [InlineData(nameof(Chooser.Pick), true)]
        [InlineData(nameof(Chooser.Aim), true)]
        [InlineData(nameof(Chooser.Sum), true)]
        [InlineData(nameof(Chooser.Mix), true)]
        // One overload takes a function, which only the general compiler converts.
        [InlineData(nameof(Chooser.Hook), false)]
        public void Groups_of_the_common_shape_are_compiled_natively(string name, bool native)
        {
            // GetMethods also returns inherited members, so the group is picked by name; the whole
            // group is compiled or declined together.
            var group = typeof(Chooser).GetMethods().Where(m => m.Name == name).ToArray();
            Assert.Equal(native, LuaNativeMemberCompiler.TryCompileGroup(group, "unused") != 0);
        }

        /// <summary>
        /// Overloads are told apart by argument count, as with Sum, or by argument type, as with
        /// Pick and Aim. A nil cannot become an int, so Pick(nil) goes to the text form.
        /// </summary>
        [Theory]
        [InlineData("return Chooser.Pick(7)", "number 7")]
        // Numbers are strict among overloads: a numeric string is a text.
        [InlineData("return Chooser.Pick('7')", "text 7")]
        [InlineData("return Chooser.Pick(nil)", "text nil")]
        [InlineData("return Chooser.Aim(Thing.New(), true)", "thing true")]
        [InlineData("return Chooser.Aim(Gauge.New(), false)", "gauge false")]
        // nil fits both object forms; the one declared first takes it.
        [InlineData("return Chooser.Aim(nil, true)", "thing true")]
        [InlineData("local t = Thing.New() t.IsDestroyed = true return Chooser.Aim(t, true)", "thing true")]
        [InlineData("return Chooser.Sum(2)", "one 2")]
        [InlineData("return Chooser.Sum(2, 3)", "two 5")]
        [InlineData("return Chooser.New():Mix(4)", "mixed number 4")]
        [InlineData("return Chooser.New():Mix('x')", "mixed text x")]
        public void Each_call_reaches_the_overload_its_arguments_fit(string code, string expected) =>
            Assert.Equal(expected, _lua.Eval(code));

        /// <summary>
        /// Fitting is checked over all arguments: a Thing alone, or a Thing followed by 1, matches
        /// no Aim. Mix is an instance method, so the dot call puts 4 where the receiver belongs.
        /// Pick(-1) does find its overload, and the error is the host exception's own message.
        /// </summary>
        [Theory]
        [InlineData("Chooser.Pick(true)", "invalid arguments to method: Chooser.Pick")]
        [InlineData("Chooser.Pick()", "invalid arguments to method: Chooser.Pick")]
        [InlineData("Chooser.Aim(Thing.New())", "invalid arguments to method: Chooser.Aim")]
        [InlineData("Chooser.Aim(Thing.New(), 1)", "invalid arguments to method: Chooser.Aim")]
        [InlineData("Chooser.Aim({}, true)", "invalid arguments to method: Chooser.Aim")]
        [InlineData("Chooser.Sum(1, 2, 3)", "invalid arguments to method: Chooser.Sum")]
        [InlineData("Chooser.Mix(4)", "invalid arguments to method: Chooser.Mix")]
        [InlineData("Chooser.Pick(-1)", "no negatives")]
        public void A_call_no_overload_fits_or_a_host_exception_becomes_a_catchable_Lua_error(string code, string message)
        {
            // Sum(5) after the failed call shows that dispatch still works on the same state.
            var result = _lua.DoString($"local ok, err = pcall(function() {code} end) return ok, err, Chooser.Sum(5)");
            Assert.Equal([false, message, "one 5"], result);
        }

        [Fact]
        public void A_text_passed_again_reaches_the_host_without_a_new_string()
        {
            // The three texts live in a table captured by the function, so Lua keeps the same
            // string objects from call to call. The index i % 3 + 1 runs through 2, 3, 1, which
            // passes each text 100 times per call.
            using var work = (LuaFunction)_lua.DoString("""
                local texts = { "Score 1,024", "Panel/Row/Cell", "汉字 text" }
                return function() for i = 1, 300 do Gauge.Echo(texts[i % 3 + 1]) end end
                """)[0]!;

            Assert.Equal(0, Allocations.SteadyBytes(work.Call));
        }

        [Fact]
        public void Texts_stay_right_when_collected_strings_make_room_for_new_ones_at_the_same_places()
        {
            // The numbers run from 1001 to 1500 in the first round and from 2001 to 2500 in the
            // second, so all 10000 texts differ. The collection after each round frees the old
            // strings, and new ones may then take their addresses. A cache that trusted the
            // address alone would hand the host an earlier text, which the comparisons would
            // count.
            var wrong = _lua.Eval("""
                local wrong = 0
                for round = 1, 20 do
                  for i = 1, 500 do
                    local text = "k" .. (round * 1000 + i)
                    if Gauge.Echo(text) ~= text or Chooser.Pick(text) ~= "text " .. text then wrong = wrong + 1 end
                  end
                  collectgarbage()
                end
                return wrong
                """);

            Assert.Equal(0.0, wrong);
        }
    }
}

namespace Tovra.Tests.Lua.Fixtures
{
    public sealed class Chooser
    {
        /// <summary>
        /// The throw gives the group a case where the arguments fit but the host fails.
        /// </summary>
        public static string Pick(int value) => value < 0 ? throw new InvalidOperationException("no negatives") : "number " + value;
        public static string Pick(string? text) => "text " + (text ?? "nil");
        /// <summary>
        /// Declared before the Gauge form on purpose of the nil case: both accept null, and
        /// declaration order decides.
        /// </summary>
        public static string Aim(Thing? thing, bool flag) => "thing " + (flag ? "true" : "false");
        public static string Aim(Gauge? gauge, bool flag) => "gauge " + (flag ? "true" : "false");
        public static string Sum(double a) => "one " + a;
        public static string Sum(double a, double b) => "two " + (a + b);
        public string Mix(int value) => "mixed number " + value;
        public string Mix(string text) => "mixed text " + text;
        /// <summary>
        /// The function parameter makes the compiler decline the whole group, although the text
        /// overload alone has the common shape.
        /// </summary>
        public static void Hook(LuaFunction? function) => function?.Dispose();
        public static void Hook(string name) => _ = name;
    }
}
