using System.Diagnostics;
using System.Globalization;

namespace Tovra.Bench;

/// <summary>
/// The same call through NLua on its own Lua state: what a .NET team would pick instead. NLua's
/// Lua 5.4 exports the same C API symbols as LuaJIT, which the bridge loads globally, so it is
/// measured in a child process that never loads LuaJIT.
/// </summary>
public static class NLuaBaseline
{
    public const string ChildArgument = "--nlua-child";

    public sealed class Counter
    {
        public double Plus(double a, double b) => a + b;
    }

    /// <summary>Runs the measurement in a child process and answers its ns per call.</summary>
    public static double NanosecondsPerCall(int calls)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!, [typeof(NLuaBaseline).Assembly.Location, ChildArgument,
            calls.ToString(CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
        };
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        if (child.ExitCode != 0) throw new InvalidOperationException("the NLua measurement failed: " + output);
        return double.Parse(output.Trim(), CultureInfo.InvariantCulture);
    }

    /// <summary>The child's side: measures and prints ns per call.</summary>
    public static void RunChild(int calls)
    {
        using var lua = new NLua.Lua();
        lua["counter"] = new Counter();
        var loop = (NLua.LuaFunction)lua.DoString(
            $"return function() local s = 0 for i = 1, {calls} do s = s + counter:Plus(i, 2) end return s end")[0];
        var empty = (NLua.LuaFunction)lua.DoString(
            $"return function() local s = 0 for i = 1, {calls} do s = s + i end return s end")[0];
        var loopTime = Measure.BestSeconds(() => loop.Call(), 3);
        var emptyTime = Measure.BestSeconds(() => empty.Call(), 3);
        Console.WriteLine(((loopTime - emptyTime) * 1e9 / calls).ToString(CultureInfo.InvariantCulture));
    }
}
