/*
 * Hosts a raw Lua state for the module tests: the constructor opens the libraries and modules, and
 * Run loads a chunk, pushes its arguments, calls it and converts what it returns. Run counts
 * results from the bottom of the stack, so the stack has to be empty between calls; the
 * constructor, Run and PopError each clear it.
 */
using System.Text;
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Modules;

namespace Tovra.Tests.LuaModules;

/// <summary>A bare Lua state with the standard libraries and the C# modules, running chunks under pcall.</summary>
internal sealed unsafe class LuaTestState : IDisposable
{
    public LuaTestState()
    {
        L = LuaApi.luaL_newstate();
        LuaApi.luaL_openlibs(L);
        StructModule.Open(L);
        PbModule.Open(L);
        LuaApi.lua_settop(L, 0);
    }

    public IntPtr L { get; }

    /// <summary>Runs <paramref name="code"/> with the given arguments (as <c>...</c>); answers its results.
    /// Strings come back as byte arrays, numbers as doubles. A Lua error throws with its message.</summary>
    public object?[] Run(string code, params object[] args)
    {
        var source = Encoding.UTF8.GetBytes(code);
        var name = "=test"u8;
        fixed (byte* s = source)
        fixed (byte* n = name)
        {
            // A chunk that does not compile throws InvalidOperationException, while one that fails
            // when run throws LuaTestError, so the two can be told apart.
            if (LuaApi.luaL_loadbuffer(L, s, (nuint)source.Length, n) != 0) throw new InvalidOperationException(PopError());
        }
        foreach (var arg in args) Push(arg);
        if (LuaApi.lua_pcall(L, args.Length, LuaApi.LUA_MULTRET, 0) != 0) throw new LuaTestError(PopError());
        // The call consumes the function and its arguments, so the stack height is the number of
        // results.
        var count = LuaApi.lua_gettop(L);
        var results = new object?[count];
        for (var i = 0; i < count; i++) results[i] = Read(i + 1);
        LuaApi.lua_settop(L, 0);
        return results;
    }

    /// <summary>
    /// The first result must be a Lua string; a number or boolean fails the cast, so chunks convert
    /// with tostring or table.concat.
    /// </summary>
    public string RunText(string code, params object[] args) => Encoding.UTF8.GetString((byte[])Run(code, args)[0]!);

    private void Push(object arg)
    {
        switch (arg)
        {
            case byte[] bytes: LuaStack.PushBytes(L, bytes); break;
            case string text: LuaStack.PushString(L, text); break;
            case bool flag: LuaApi.lua_pushboolean(L, flag); break;
            default: LuaApi.lua_pushnumber(L, Convert.ToDouble(arg)); break;
        }
    }

    /// <summary>
    /// Tables, functions and other types come back only as a type name.
    /// </summary>
    private object? Read(int index) => LuaApi.lua_type(L, index) switch
    {
        LuaApi.LUA_TNUMBER => LuaApi.lua_tonumber(L, index),
        LuaApi.LUA_TSTRING => LuaStack.ToBytes(L, index),
        LuaApi.LUA_TBOOLEAN => LuaApi.lua_toboolean(L, index) != 0,
        LuaApi.LUA_TNIL => null,
        var type => LuaStack.TypeName(type),
    };

    private string PopError()
    {
        // The message has to be read before the stack is cleared.
        var message = LuaStack.ToString(L, -1) ?? "(non-string error)";
        LuaApi.lua_settop(L, 0);
        return message;
    }

    public void Dispose()
    {
        LuaApi.lua_close(L);
        PbModule.ForgetState(L);
    }
}

internal sealed class LuaTestError(string message) : Exception(message);
