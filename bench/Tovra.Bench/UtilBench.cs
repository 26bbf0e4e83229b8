/*
 * Compares two host utilities, a number abbreviation and a table reader, with plain Lua versions
 * of the same work in a single Lua state. Run binds the host classes, loads the plain functions
 * and sets the shared text, then wraps each call in a Lua loop that becomes one timed row. The
 * loops and the state must stay alive until the rounds are timed. Host allocation is measured
 * afterwards with fresh loops over the same host calls.
 */
using System.Text;
using Tovra.Platform.Lua;
using Tovra.Platform.Lua.Binding;
using Tovra.Host.Util;

namespace Tovra.Bench;

/// <summary>Utilities called from Lua, against the same work written in plain Lua.</summary>
public static class UtilBench
{
    private const int FormatCalls = 100_000;
    /// <summary>
    /// Far fewer than the format calls because each read covers the whole table: 50 × 1,000 is
    /// already 50,000 entries per run.
    /// </summary>
    private const int ReadCalls = 50;
    private const int TableEntries = 1_000;

    // The grouped abbreviation of LongUtil.FormatToBKMWithSeparator for the bands the bench uses.
    private const string PlainLuaFormat = """
        local floor, format, tostring = math.floor, string.format, tostring
        local function addSeparator(v, length)
          local scale = 10 ^ length
          local cut = (v >= 0 and floor(v * scale) or -floor(-v * scale)) / scale
          local sign, int, frac = format("%." .. length .. "f", cut):match("^(-?)(%d+)(.*)$")
          int = int:reverse():gsub("(%d%d%d)", "%1,"):reverse():gsub("^,", "")
          return sign .. int .. frac
        end
        function formatBKM(v, length)
          if v < 100000 then return addSeparator(v, length) end
          if v < 10000000 then return addSeparator(v / 1000, length) .. " K" end
          if v < 10000000000 then return addSeparator(v / 1000000, length) .. " M" end
          return addSeparator(v / 1000000000, length) .. " B"
        end
        """;

    // Util2.ReadLuaStr: evaluate the literal, then copy it record-wise with the integer/float rule.
    private const string PlainLuaRead = """
        local floor, ceil, loadstring, pairs, type = math.floor, math.ceil, loadstring, pairs, type
        function readLuaStr(name, text)
          if text:sub(1, 1) ~= "{" then text = "{" .. text .. "}" end
          loadstring(name .. "=" .. text)()
          local record = {}
          for key, value in pairs(_G[name]) do
            local kind = type(value)
            if kind == "number" then
              local int = value >= 0 and floor(value) or ceil(value)
              record[key] = value > int and value or int
            elseif kind == "table" then
              local array = {}
              for i = 1, #value do array[i] = value[i] end
              record[key] = array
            else
              record[key] = value
            end
          end
          return record
        end
        """;

    private const int Rounds = 9;

    public static BenchTable Run()
    {
        using var lua = new LuaState();
        lua.Classes.Bind(new LuaBindingSet().Add(typeof(LongUtil)).Add(typeof(Util2)));
        lua.DoString(PlainLuaFormat);
        lua.DoString(PlainLuaRead);
        // A global, because the loop bodies of both read rows refer to it by name.
        lua["text"] = TableLiteral();
        var loops = new List<LuaFunction>();
        // The loop itself runs in Lua, so a run enters Lua from the host once and the repeated
        // calls start from Lua. The body can use i, which goes from 1 to calls; its results are
        // dropped.
        Func<double> Loop(string body, int calls)
        {
            var loop = (LuaFunction)lua.DoString($"return function() for i = 1, {calls} do {body} end end")[0]!;
            loops.Add(loop);
            return Measure.Seconds(() => loop.Call());
        }

        // These inputs run from 1,234,568 to 1,334,567, so they all stay in the K band. In the
        // plain version i = 1 gives 1234.568, cut to two places and grouped as "1,234.56 K".
        const string formatHost = "LongUtil.FormatToBKMWithSeparator(1234567 + i, 2)";
        const string readHost = "Util2.ReadLuaStr('cfg', text)";
        var table = new BenchTable("util", "ns/call");
        table.Say($"Each called from Lua (LuaJIT), against the same work written in plain Lua; {FormatCalls:N0} format calls and {ReadCalls:N0} reads of a {TableEntries:N0}-entry table per run");
        // The scale turns seconds per run into nanoseconds per call: 0.01 s over 100,000 calls is
        // 100 ns.
        var formatLua = table.Floor("plain Lua: grouped abbreviation", Loop("formatBKM(1234567 + i, 2)", FormatCalls), 1e9 / FormatCalls);
        var format = table.Row("`LongUtil.FormatToBKMWithSeparator`", Loop(formatHost, FormatCalls), 1e9 / FormatCalls, formatLua);
        var readLua = table.Floor("plain Lua: read a 1,000-entry table literal", Loop("readLuaStr('cfg', text)", ReadCalls), 1e9 / ReadCalls);
        var read = table.Row("`Util2.ReadLuaStr` of the same text", Loop(readHost, ReadCalls), 1e9 / ReadCalls, readLua);
        table.TimeInTurns(Rounds);

        format.Note = $"host alloc {HostBytesPerCall(lua, formatHost, FormatCalls):F0} B/call";
        read.Note = $"host alloc {HostBytesPerCall(lua, readHost, ReadCalls) / 1024:F0} KB/call";
        // Only after the timing, since the rows' delegates call these functions, and before the
        // Lua state is disposed on return.
        foreach (var loop in loops) loop.Dispose();
        return table;
    }

    /// <summary>
    /// Compiles the loop before measuring, so only running it counts. The cost of the single outer
    /// Call is spread over the calls too.
    /// </summary>
    private static double HostBytesPerCall(LuaState lua, string body, int calls)
    {
        var loop = (LuaFunction)lua.DoString($"return function() for i = 1, {calls} do {body} end end")[0]!;
        // The cast keeps fractions: 50,000 bytes over 100,000 calls is 0.5, where integer division
        // would give 0.
        return Measure.AllocatedBytes(() => loop.Call()) / (double)calls;
    }

    /// <summary>Integers, floats, texts and number arrays in turn, as game tables mix them.</summary>
    private static string TableLiteral()
    {
        // Builds "k0=0,k1=1.5,k2='text2',k3={3,4,5},k4=4,..." without outer braces, so the plain
        // reader adds them itself. The four kinds reach its different branches: 1.5 is above its
        // floor of 1 and stays a float, while 4 takes the integer path.
        var text = new StringBuilder();
        for (var i = 0; i < TableEntries; i++)
        {
            if (i > 0) text.Append(',');
            text.Append('k').Append(i).Append('=').Append((i % 4) switch
            {
                0 => i.ToString(),
                1 => i + ".5",
                2 => "'text" + i + "'",
                _ => "{" + i + "," + (i + 1) + "," + (i + 2) + "}",
            });
        }
        return text.ToString();
    }
}
