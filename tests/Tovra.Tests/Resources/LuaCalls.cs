using Tovra.Platform.Lua;

namespace Tovra.Tests.Resources;

/// <summary>A Lua state handing out callbacks that record every call's arguments, and tables scripts would pass.</summary>
internal sealed class LuaCalls : IDisposable
{
    private readonly LuaState _state = new();

    public LuaCalls() => _state.DoString("calls = {}");

    /// <summary>A new callback (the host releases the ones it is given after use).</summary>
    public LuaFunction Callback() =>
        (LuaFunction)_state.DoString("return function(...) calls[#calls + 1] = { n = select('#', ...), ... } end")[0]!;

    /// <summary>A table built by a Lua expression, such as <c>{ "a.ab", "b.ab" }</c>.</summary>
    public LuaTable Table(string expression) => (LuaTable)_state.DoString("return " + expression)[0]!;

    /// <summary>Every call so far, oldest first, with its arguments as the host reads them back.</summary>
    public List<object?[]> Calls
    {
        get
        {
            using var calls = _state.GetTable("calls")!;
            var list = new List<object?[]>();
            for (var i = 1; i <= calls.Length; i++)
            {
                using var call = (LuaTable)calls[i]!;
                var args = new object?[Convert.ToInt32(call["n"])];
                for (var a = 0; a < args.Length; a++) args[a] = call[a + 1];
                list.Add(args);
            }
            return list;
        }
    }

    public void Dispose() => _state.Dispose();
}
