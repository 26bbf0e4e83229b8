using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Host.Util;

// Lua data (table literals, Lua arrays) turned into host dictionaries and typed arrays.
public static partial class Util2
{
    private const string ConversionError = "ERROR";
    private const string RowsMustBeNumbers = "a Lua array of tables must hold number arrays only";

    /// <summary>Evaluates <paramref name="text"/> as a table literal assigned to the global <paramref name="name"/>.</summary>
    public static Dictionary<string, object> ReadLuaStr(LuaState state, string name, string text)
    {
        // A field list is wrapped whole: one ending in a nested table ("a=1,d={1,2}") ends with
        // a brace that is not the literal's own.
        if (!text.StartsWith('{')) text = "{" + text + "}";
        else if (!text.EndsWith('}')) text += "}";
        state.DoString(name + "=" + text, name);
        return ReadLuaData(state, name);
    }

    [LuaHidden]
    public static Dictionary<string, object> ReadLuaData(LuaState state, string name)
    {
        using var table = state.GetTable(name) ?? throw new InvalidOperationException("no Lua table named " + name);
        var record = new Dictionary<string, object>();
        var pairs = table.Pairs();
        try
        {
            foreach (var (key, value) in pairs)
            {
                if (key is not string field)
                    throw new InvalidDataException("Lua data keys must be strings, got " + TypeName(key) + " " + key);
                record.Add(field, ConvertField(value));
            }
        }
        finally
        {
            ReleaseAll(pairs.Select(pair => pair.Value));
        }
        return record;
    }

    /// <summary>The array part of <paramref name="table"/> as a typed host array, or "ERROR".</summary>
    public static object ReadLuaTab(LuaTable table) => ReadArray(table, isRow: false);

    private static object ReadArray(LuaTable table, bool isRow)
    {
        var items = table.ToArray();
        try
        {
            return ConvertArray(items, isRow);
        }
        finally
        {
            ReleaseAll(items);
        }
    }

    private static object ConvertField(object? value)
    {
        switch (value)
        {
            case double number:
                var truncated = (int)number;
                return number > truncated ? (float)number : (object)truncated;
            case bool or string:
                return value;
            case LuaTable table:
                return ReadLuaTab(table);
            default:
                Log.Error("Lua数据类型错误 = " + (value?.ToString() ?? "nil"));
                return ConversionError;
        }
    }

    /// <summary>
    /// A row (an element of an array of tables) must be a number array, so a table inside a row fails at
    /// once: the conversion never goes more than two tables deep, whatever the data (a table holding
    /// itself, or nested thousands deep).
    /// </summary>
    private static object ConvertArray(object?[] items, bool isRow)
    {
        if (items.Length == 0) return Array.Empty<string>();
        switch (items[0])
        {
            case double:
                return ConvertElements(items, (double number) => (float)number);
            case string:
                return ConvertElements(items, (string text) => text);
            case bool:
                return ConvertElements(items, (bool flag) => flag);
            case LuaTable when isRow:
                throw new InvalidDataException(RowsMustBeNumbers);
            case LuaTable:
                return ConvertElements(items, (LuaTable inner) => ReadArray(inner, isRow: true) as float[]
                    ?? throw new InvalidDataException(RowsMustBeNumbers));
            default:
                Log.Error("未处理的表类型 = " + TypeName(items[0]));
                return ConversionError;
        }
    }

    private static TOut[] ConvertElements<TIn, TOut>(object?[] items, Func<TIn, TOut> convert)
    {
        var result = new TOut[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i] is not TIn item)
                throw new InvalidDataException("mixed Lua array: element " + (i + 1) + " is a " + TypeName(items[i]) +
                                               ", element 1 a " + TypeName(items[0]));
            result[i] = convert(item);
        }
        return result;
    }

    private static string TypeName(object? value) => value switch
    {
        null => "nil",
        double => "number",
        string => "string",
        bool => "boolean",
        LuaTable => "table",
        LuaFunction => "function",
        _ => value.GetType().Name,
    };

    /// <summary>Nested tables and functions arrive as registry references; they are dropped once converted.</summary>
    private static void ReleaseAll(IEnumerable<object?> values)
    {
        foreach (var value in values)
            if (value is LuaRef reference) reference.Dispose();
    }
}
