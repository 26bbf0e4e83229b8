/*
 * Chooses how a host value of a given type crosses to and from the Lua stack. LuaPush and
 * LuaConvert each pick a delegate when first used for a type and keep it in a static field, so
 * later crossings skip the type tests. Types added by the host come from LuaConverters, which both
 * consult while building. A converter must therefore be registered before its type first crosses,
 * as a later one does not reach a delegate already kept.
 */
using System.Numerics;

namespace Tovra.Platform.Lua;

/// <summary>The bridge's Lua value types (tables with a metatable defined by the bridge's scripts).</summary>
public enum LuaValueKind { Vector2, Vector3, Vector4, Quaternion, Color, RectPadding }

public static class LuaValueTypes
{
    /// <summary>
    /// Rows follow the order of LuaValueKind, as do GlobalNames: Color is 4, and row 4 holds r, g,
    /// b, a. A new kind needs the same position in all three.
    /// </summary>
    internal static readonly string[][] FieldNames =
    [
        ["x", "y"],
        ["x", "y", "z"],
        ["x", "y", "z", "w"],
        ["x", "y", "z", "w"],
        ["r", "g", "b", "a"],
        ["left", "right", "top", "bottom"],
    ];

    /// <summary>The global names under which the bridge's scripts define the value types.</summary>
    internal static readonly string[] GlobalNames = ["Vector2", "Vector3", "Vector4", "Quaternion", "Color", "RectPadding"];
}

/// <summary>
/// Conversions for host types that cross as Lua values rather than userdata (the engine's colours,
/// for example). Registered once at start-up, before any state binds classes.
/// </summary>
public static class LuaConverters
{
    /// <summary>
    /// Push and To are typed as plain Delegate so that converters of different types fit one
    /// dictionary; the builders cast them back to the exact generic type. PushBoxed serves callers
    /// that know just the runtime type.
    /// </summary>
    public sealed record Converter(Type Type, Delegate Push, Delegate To, Func<IntPtr, int, bool> Check, Action<IntPtr, object> PushBoxed);

    private static readonly Dictionary<Type, Converter> ByType = new();

    /// <summary>
    /// Registering a type again replaces its entry. The unboxing cast holds because TryPushBoxed
    /// looks entries up by the value's exact runtime type.
    /// </summary>
    public static void Register<T>(Action<IntPtr, T> push, Func<IntPtr, int, T> to, Func<IntPtr, int, bool> check) =>
        ByType[typeof(T)] = new Converter(typeof(T), push, to, check, (L, boxed) => push(L, (T)boxed));

    public static Converter? Find(Type type) => ByType.GetValueOrDefault(type);

    internal static bool TryPushBoxed(IntPtr L, object value)
    {
        // Needs a non-null value, and a subclass of a registered type does not match. On false
        // nothing has been pushed, so the caller still has to push the value.
        if (!ByType.TryGetValue(value.GetType(), out var converter)) return false;
        converter.PushBoxed(L, value);
        return true;
    }
}

/// <summary>Pushes a value of a static type without boxing (one delegate per type, built once).</summary>
public static class LuaPush<T>
{
    public static readonly Action<IntPtr, T> Push = Build();

    private static Action<IntPtr, T> Build()
    {
        var t = typeof(T);
        // Built-in types are tested before the converters, so a converter registered for Vector3
        // is not used here; the converters precede the LuaRef and class cases, so there a
        // registered one wins.
        object? push = null;
        if (t == typeof(double)) push = new Action<IntPtr, double>(LuaValues.PushNumber);
        else if (t == typeof(float)) push = new Action<IntPtr, float>((L, v) => LuaValues.PushNumber(L, v));
        else if (t == typeof(int)) push = new Action<IntPtr, int>((L, v) => LuaValues.PushNumber(L, v));
        else if (t == typeof(long)) push = new Action<IntPtr, long>((L, v) => LuaValues.PushNumber(L, v));
        else if (t == typeof(uint)) push = new Action<IntPtr, uint>((L, v) => LuaValues.PushNumber(L, v));
        else if (t == typeof(bool)) push = new Action<IntPtr, bool>(LuaValues.PushBool);
        else if (t == typeof(string)) push = new Action<IntPtr, string?>(LuaValues.PushString);
        else if (t == typeof(LuaByteBuffer)) push = new Action<IntPtr, LuaByteBuffer>(LuaValues.PushByteBuffer);
        else if (t == typeof(Vector2)) push = new Action<IntPtr, Vector2>(LuaValues.PushVector2);
        else if (t == typeof(Vector3)) push = new Action<IntPtr, Vector3>(LuaValues.PushVector3);
        else if (t == typeof(Vector4)) push = new Action<IntPtr, Vector4>(LuaValues.PushVector4);
        else if (t == typeof(Quaternion)) push = new Action<IntPtr, Quaternion>(LuaValues.PushQuaternion);
        else if (LuaConverters.Find(t) is { } converter) push = converter.Push;
        else if (typeof(LuaRef).IsAssignableFrom(t)) push = new Action<IntPtr, LuaRef?>(LuaValues.PushRef);
        else if (!t.IsValueType) push = new Action<IntPtr, object?>(LuaValues.PushAny);
        // A delegate taking object or LuaRef passes this cast for a reference type T by
        // contravariance. Value types with no case, such as enums, leave push null and take the
        // lambda, which boxes them.
        return push as Action<IntPtr, T> ?? ((L, v) => LuaValues.PushAny(L, v));
    }
}

/// <summary>Reads a value of a static type from the stack (one delegate per type, built once).</summary>
public static class LuaConvert<T>
{
    public static readonly Func<IntPtr, int, T?> From = Build();

    private static Func<IntPtr, int, T?> Build()
    {
        var t = typeof(T);
        // Integer cases cast from double, which drops the fraction: 2.9 reads as 2 and -2.9 as -2.
        object? from = null;
        if (t == typeof(double)) from = new Func<IntPtr, int, double>(LuaValues.ToNumber);
        else if (t == typeof(float)) from = new Func<IntPtr, int, float>((L, i) => (float)LuaValues.ToNumber(L, i));
        else if (t == typeof(int)) from = new Func<IntPtr, int, int>((L, i) => (int)LuaValues.ToNumber(L, i));
        else if (t == typeof(long)) from = new Func<IntPtr, int, long>((L, i) => (long)LuaValues.ToNumber(L, i));
        else if (t == typeof(bool)) from = new Func<IntPtr, int, bool>(LuaValues.ToBool);
        else if (t == typeof(string)) from = new Func<IntPtr, int, string?>(LuaValues.ToStr);
        else if (t == typeof(LuaByteBuffer)) from = new Func<IntPtr, int, LuaByteBuffer>(LuaValues.ToByteBuffer);
        else if (t == typeof(byte[])) from = new Func<IntPtr, int, byte[]?>(LuaValues.ToByteArray);
        else if (t == typeof(LuaTable)) from = new Func<IntPtr, int, LuaTable?>(LuaValues.ToTable);
        else if (t == typeof(LuaFunction)) from = new Func<IntPtr, int, LuaFunction?>(LuaValues.ToFunction);
        else if (t == typeof(Vector2)) from = new Func<IntPtr, int, Vector2>(LuaValues.ToVector2);
        else if (t == typeof(Vector3)) from = new Func<IntPtr, int, Vector3>(LuaValues.ToVector3);
        else if (t == typeof(Vector4)) from = new Func<IntPtr, int, Vector4>(LuaValues.ToVector4);
        else if (t == typeof(Quaternion)) from = new Func<IntPtr, int, Quaternion>(LuaValues.ToQuaternion);
        else if (t == typeof(object)) from = new Func<IntPtr, int, object?>(LuaValues.ToAny);
        else if (LuaConverters.Find(t) is { } converter) from = converter.To;
        else if (!t.IsValueType) from = new Func<IntPtr, int, T?>((L, i) => LuaValues.ToAny(L, i) is T v ? v : default);
        // For value types with no case, a result of another type yields default rather than an
        // exception.
        return from as Func<IntPtr, int, T?> ?? ((L, i) => LuaValues.ToAny(L, i) is T v ? v : default);
    }
}
