/*
 * Opens the host modules on a bare state and calls lpeg, socket.core, struct and pb from one
 * chunk, whose five results are compared together.
 */
using Tovra.Platform.Lua;

namespace Tovra.Tests.Lua;

public sealed class HostModulesTests
{
    [Fact]
    public void The_four_native_modules_open_and_work()
    {
        using var lua = new LuaState();
        LuaHostModules.Open(lua);
        var result = lua.DoString("""
            local m = lpeg.match(lpeg.C(lpeg.R("az")^1), "hello42")
            local t = require("socket.core").gettime()
            local packed = struct.pack("<I2", 513)
            return m, type(t), #packed, type(pb.encode), require("struct") == struct
            """);
        // The match stops before the digits, and "<I2" packs 513 into two bytes, hence the length
        // 2.
        Assert.Equal(["hello", "number", 2.0, "function", true], result);
    }
}
