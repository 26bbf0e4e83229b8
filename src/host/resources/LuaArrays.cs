using System.Globalization;
using Tovra.Platform.Lua;

namespace Tovra.Host.Resources;

/// <summary>Reads Lua tables used as sequences (elements 1 to n) and as maps of sequences.</summary>
internal static class LuaArrays
{
    /// <summary>Elements 1 to n as texts; with <paramref name="textOnly"/> other values become null slots.</summary>
    public static string[] Texts(LuaTable array, bool textOnly = false)
    {
        var texts = new string[array.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            var value = array[i + 1];
            texts[i] = textOnly ? (value as string)! : Text(value);
            (value as LuaRef)?.Dispose();
        }
        return texts;
    }

    /// <summary>Every key of a map with its value read as a text array, in the map's traversal order.</summary>
    public static IEnumerable<(string Key, string[] Values)> TextArrayMap(LuaTable map, bool textOnly = false)
    {
        foreach (var (key, value) in map.Pairs())
        {
            (key as LuaRef)?.Dispose();
            if (value is not LuaTable array)
            {
                (value as LuaRef)?.Dispose();
                yield return (Text(key), []);
                continue;
            }
            using (array) yield return (Text(key), Texts(array, textOnly));
        }
    }

    private static string Text(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
