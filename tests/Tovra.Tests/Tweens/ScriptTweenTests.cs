/*
 * Drives tweens from Lua: the constructor binds the tween classes and Util2 to a fresh state, a
 * script builds and plays a sequence, and the engine's frames advance it. The script's callback
 * collects values in the global table seen, which a second DoString hands back for checking.
 */
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;
using Tovra.Platform.Tweens;
using Tovra.Host.Util;

namespace Tovra.Tests.Tweens;

public sealed class ScriptTweenTests : TweenTestBase, IDisposable
{
    readonly LuaState _lua = new();

    public ScriptTweenTests() =>
        _lua.Classes.Bind(new LuaBindingSet().AddRange(TweenBindings.Create()).Add(typeof(Util2)));

    /// <summary>
    /// Listing IDisposable again on the class maps the interface call to this method. It closes the
    /// Lua state while the engine still exists; the inner Dispose() is the inherited public method,
    /// so there is no recursion.
    /// </summary>
    void IDisposable.Dispose()
    {
        _lua.Dispose();
        Dispose();
    }

    [Fact]
    public void A_script_builds_eases_and_plays_its_own_sequence()
    {
        _lua.DoString("""
            seen = {}
            seq = Engine.Tweening.NewSequence()
            Util2.To(seq, 0, 8, 1, function(v) seen[#seen + 1] = v end, Engine.EaseKind.InQuad)
            seq:Play()
            """);
        // InQuad squares the progress: half time gives 8 * 0.25 = 2 and the end gives 8. The
        // finished sequence is killed automatically, hence IsActive is false.
        Frames(2, 0.5f);
        var seen = ((LuaTable)_lua.DoString("return seen")[0]!).ToArray();
        Assert.Equal([2.0, 8.0], seen);
        Assert.Equal(false, _lua.DoString("return seq.IsActive")[0]);
    }

    [Theory]
    [InlineData(32, 1.0, 0.0)] // two flashes with the standard overshoot: out to the end and back
    [InlineData(35, 1.0, 0.0)]
    [InlineData(31, 0.5, 1.0)] // in-out bounce
    public void A_script_eases_by_the_flash_numbers_too(int ease, double half, double end)
    {
        // The ease is spliced into the script as a plain number, so the binding has to accept
        // numbers where the first test passes an enum member.
        _lua.DoString($$"""
            seen = {}
            seq = Engine.Tweening.NewSequence()
            Util2.To(seq, 0, 1, 1, function(v) seen[#seen + 1] = v end, {{ease}})
            seq:Play()
            """);
        Frames(2, 0.5f);
        var seen = ((LuaTable)_lua.DoString("return seen")[0]!).ToArray();
        // Rounding removes floating-point noise from the ease formulas. The unboxing cast requires
        // each collected value to be a double.
        Assert.Equal([half, end], seen.Select(v => Math.Round((double)v!, 5)));
    }
}
