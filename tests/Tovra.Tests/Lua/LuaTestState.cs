using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;
using Tovra.Tests.Lua.Fixtures;

namespace Tovra.Tests.Lua;

/// <summary>A state with the fixture classes bound, for bridge tests.</summary>
public static class LuaTestState
{
    public static LuaState Create()
    {
        var state = new LuaState();
        state.Classes.Bind(new LuaBindingSet()
            .Add<Animal>("Zoo")
            .Add<Dog>("Zoo")
            .Add<Mood>("Zoo")
            .Add<Calculator>()
            .Add<Thing>());
        return state;
    }

    /// <summary>Runs a chunk and answers its first result.</summary>
    public static object? Eval(this LuaState state, string code) => state.DoString(code).FirstOrDefault();
}
