using Tovra.Tests.Player;

namespace Tovra.Tests.Host;

/// <summary>
/// Host calls that run Lua (chunks, files, app-table handlers) made from inside a coroutine, with a
/// Lua error passing through them, under the JIT. Run in a child player: a broken VM ends the process.
/// </summary>
public sealed class CoroutineHostCallTests
{
    private const int Rounds = 300;

    public static TheoryData<string, string> FailingHostCalls => new()
    {
        { "chunk", "mgr:DoStr(\"error('in_co')\")" },
        { "file", "mgr:DoFile('Failing')" },
        { "app table handler", "Tovra.GameMgr.Instance:CallMisc(nil)" },
    };

    [Theory]
    [MemberData(nameof(FailingHostCalls))]
    public void A_caught_error_through_a_host_call_inside_a_coroutine_leaves_the_vm_sound(string kind, string call)
    {
        using var game = new GameTree($$"""
            assert(jit.status(), "the JIT is on")
            local mgr = Tovra.LuaMgr.Instance
            Tovra.GameMgr.SetAppTable({ OnMisc = function() error('in_handler') end })
            local caught = 0
            coroutine.start(function()
              for round = 1, {{Rounds}} do
                if not pcall(function() {{call}} end) then caught = caught + 1 end
                local s = 0; for i = 1, 300 do s = s + i end
                coroutine.step(1)
              end
              print("survived {{kind}}: " .. caught .. " caught")
            end)
            """, new Dictionary<string, string> { ["Lua/Failing.lua"] = "error('in_file')" });

        var run = game.Run("--headless --frames " + (Rounds + 10));

        Assert.True(run.ExitCode == 0, kind + ": exit code " + run.ExitCode + "\n" + run.All);
        Assert.Contains("survived " + kind + ": " + Rounds + " caught", run.All);
        Assert.DoesNotContain("PANIC", run.All);
    }
}
