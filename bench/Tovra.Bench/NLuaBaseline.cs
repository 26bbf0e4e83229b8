using System.Diagnostics;
using System.Globalization;

namespace Tovra.Bench;

/// <summary>
/// The same call through NLua on its own Lua state: what a .NET team would pick instead. NLua's Lua 5.4 exports
/// the same C API symbols as LuaJIT, which the bridge loads globally, so it runs in a child process that never
/// loads LuaJIT. The child stays up for the whole group and times one loop per request, so its rows warm up and
/// take turns with the bridge's rows like any other.
/// </summary>
public sealed class NLuaBaseline : IDisposable
{
    public const string ChildArgument = "--nlua-child";
    private const string CallLoop = "call", EmptyLoop = "empty";

    private readonly Process _child;

    public NLuaBaseline(int calls)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!, [typeof(NLuaBaseline).Assembly.Location, ChildArgument,
            calls.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        _child = Process.Start(start)!;
    }

    /// <summary>Seconds of one loop of <c>counter:Plus(i, 2)</c> calls in the child.</summary>
    public double CallSeconds() => Seconds(CallLoop);

    /// <summary>Seconds of the same loop without the call.</summary>
    public double EmptySeconds() => Seconds(EmptyLoop);

    private double Seconds(string loop)
    {
        _child.StandardInput.WriteLine(loop);
        var answer = _child.StandardOutput.ReadLine()
            ?? throw new InvalidOperationException($"the NLua child ended (exit code {(_child.HasExited ? _child.ExitCode : -1)})");
        return double.Parse(answer, CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        _child.StandardInput.Close();
        _child.WaitForExit();
        _child.Dispose();
    }

    public sealed class Counter
    {
        public double Plus(double a, double b) => a + b;
    }

    /// <summary>The child's side: for each request line, runs that loop once and answers its seconds.</summary>
    public static void RunChild(int calls)
    {
        using var lua = new NLua.Lua();
        lua["counter"] = new Counter();
        var loops = new Dictionary<string, NLua.LuaFunction>
        {
            [CallLoop] = (NLua.LuaFunction)lua.DoString(
                $"return function() local s = 0 for i = 1, {calls} do s = s + counter:Plus(i, 2) end return s end")[0],
            [EmptyLoop] = (NLua.LuaFunction)lua.DoString(
                $"return function() local s = 0 for i = 1, {calls} do s = s + i end return s end")[0],
        };
        for (var request = Console.ReadLine(); request != null; request = Console.ReadLine())
        {
            var loop = loops[request];
            var watch = Stopwatch.StartNew();
            loop.Call();
            Console.WriteLine(watch.Elapsed.TotalSeconds.ToString("R", CultureInfo.InvariantCulture));
        }
    }
}
