using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tovra.Platform.Lua.Binding;

/// <summary>
/// Compiles the common shape of bound method (no overloads; number, boolean, text and host object parameters;
/// a result of one of those kinds or none) into a native-callable static method that Lua's call reaches without
/// the dispatcher and its delegate: a bound call's cost is mostly fixed steps, and those two are a good
/// share of what the bridge adds to a raw C function. Every other member is compiled by
/// <see cref="LuaMemberCompiler"/>, whose checks and conversions these follow exactly.
/// </summary>
internal static class LuaNativeMemberCompiler
{
    private static readonly ModuleBuilder Module = CreateModule();
    private static int _typeCount;

    private static ModuleBuilder CreateModule()
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("Tovra.LuaNativeMembers"), AssemblyBuilderAccess.Run);
        // The methods call the bridge's internal stack access and call bookkeeping.
        assembly.SetCustomAttribute(new CustomAttributeBuilder(
            typeof(IgnoresAccessChecksToAttribute).GetConstructor([typeof(string)])!, [typeof(LuaApi).Assembly.GetName().Name!]));
        return assembly.DefineDynamicModule("Tovra.LuaNativeMembers");
    }

    /// <summary>The id of <paramref name="method"/> compiled as a native-callable method, or 0 when its shape is not one of these.</summary>
    public static int TryCompile(MethodInfo method, string failure) => Compile([method], failure, exactCount: true);

    /// <summary>
    /// The same for a method group whose overloads all have that shape: they are tried in the given order, as the
    /// general dispatcher tries them, each by its exact argument count and argument kinds, numbers strictly (a
    /// numeric string is left to a text overload).
    /// </summary>
    public static int TryCompileGroup(IReadOnlyList<MethodInfo> ordered, string failure) => Compile(ordered, failure, exactCount: true);

    /// <summary>
    /// The same for a property getter, which the class's index function calls with the object (if any)
    /// and which, like every accessor, does not check for further arguments.
    /// </summary>
    public static int TryCompileGetter(MethodInfo getter, string failure) => Compile([getter], failure, exactCount: false);

    private static int Compile(IReadOnlyList<MethodInfo> overloads, string failure, bool exactCount)
    {
        if (!overloads.All(Fits)) return 0;
        lock (Module)
        {
            var type = Module.DefineType("Member" + _typeCount++, TypeAttributes.NotPublic | TypeAttributes.Sealed | TypeAttributes.Abstract);
            var body = DefineBody(type, overloads, failure, exactCount);
            DefineEntry(type, body);
            var entry = type.CreateType()!.GetMethod("Entry", BindingFlags.Static | BindingFlags.NonPublic)!;
            return LuaCFunctions.RegisterNative(entry.MethodHandle.GetFunctionPointer());
        }
    }

    private static bool Fits(MethodInfo method) =>
        method.DeclaringType is { IsVisible: true, IsValueType: false, ContainsGenericParameters: false } && method.IsPublic &&
        (IsNumber(method.ReturnType) || method.ReturnType == typeof(bool) || method.ReturnType == typeof(string) ||
         method.ReturnType == typeof(void) || IsHostObjectResult(method.ReturnType)) &&
        method.GetParameters().All(p => !p.HasDefaultValue && !p.IsDefined(typeof(ParamArrayAttribute)) &&
                                        (IsNumber(p.ParameterType) || p.ParameterType == typeof(bool) || p.ParameterType == typeof(string) ||
                                         IsHostObjectParameter(p.ParameterType)));

    /// <summary>
    /// A parameter the general compiler takes as a host object (nil or a userdata of the type): none of the
    /// kinds it converts otherwise, and not the calling state, which it passes without a Lua argument.
    /// </summary>
    private static bool IsHostObjectParameter(Type t) =>
        IsHostObjectResult(t) && t.IsVisible && !t.IsArray && t != typeof(Type) && t != typeof(LuaState) &&
        !typeof(Delegate).IsAssignableFrom(t);

    /// <summary>A result the general compiler pushes as a host object's userdata (nil for null or destroyed).</summary>
    private static bool IsHostObjectResult(Type t) =>
        !t.IsValueType && t != typeof(string) && t != typeof(object) && !typeof(LuaRef).IsAssignableFrom(t) &&
        !t.ContainsGenericParameters && LuaConverters.Find(t) == null;

    /// <summary>Number types converted with one conversion instruction each way (what the general compiler's conversions do).</summary>
    private static bool IsNumber(Type t) =>
        t == typeof(double) || t == typeof(float) || t == typeof(int) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong);

    /// <summary>The native-callable entry: the calling thread recorded, every exception turned into a failure.</summary>
    private static void DefineEntry(TypeBuilder type, MethodInfo body)
    {
        var entry = type.DefineMethod("Entry", MethodAttributes.Assembly | MethodAttributes.Static, typeof(int), [typeof(IntPtr)]);
        entry.SetCustomAttribute(new CustomAttributeBuilder(typeof(UnmanagedCallersOnlyAttribute).GetConstructor(Type.EmptyTypes)!, []));
        var il = entry.GetILGenerator();
        var outer = il.DeclareLocal(typeof(IntPtr));
        var results = il.DeclareLocal(typeof(int));
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, Helper(typeof(LuaCFunctions), nameof(LuaCFunctions.EnterCall)));
        il.Emit(OpCodes.Stloc, outer);
        il.BeginExceptionBlock();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, body);
        il.Emit(OpCodes.Stloc, results);
        il.BeginCatchBlock(typeof(Exception));
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, Helper(typeof(LuaCFunctions), nameof(LuaCFunctions.FailWith)));
        il.Emit(OpCodes.Stloc, results);
        il.EndExceptionBlock();
        il.Emit(OpCodes.Ldloc, outer);
        il.Emit(OpCodes.Call, Helper(typeof(LuaCFunctions), nameof(LuaCFunctions.LeaveCall)));
        il.Emit(OpCodes.Ldloc, results);
        il.Emit(OpCodes.Ret);
    }

    /// <summary>
    /// The checks, the call and the result of each overload in turn (a check that fails goes on to the next
    /// overload, the last one's to the failure), outside the entry's protected region (the runtime makes its
    /// Lua API calls inline only outside one).
    /// </summary>
    private static MethodInfo DefineBody(TypeBuilder type, IReadOnlyList<MethodInfo> overloads, string failure, bool exactCount)
    {
        var body = type.DefineMethod("Body", MethodAttributes.Private | MethodAttributes.Static, typeof(int), [typeof(IntPtr)]);
        body.SetImplementationFlags(MethodImplAttributes.NoInlining);
        var il = body.GetILGenerator();
        var count = il.DeclareLocal(typeof(int));
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Call, Helper(typeof(LuaArgumentSlots), nameof(LuaArgumentSlots.Count)));
        il.Emit(OpCodes.Stloc, count);
        var strictNumbers = overloads.Count > 1;
        foreach (var method in overloads)
        {
            var next = il.DefineLabel();
            DefineOverload(il, method, count, exactCount, strictNumbers, next);
            il.MarkLabel(next);
        }
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldstr, failure);
        il.Emit(OpCodes.Call, Helper(typeof(LuaCFunctions), nameof(LuaCFunctions.Fail)));
        il.Emit(OpCodes.Ret);
        return body;
    }

    /// <summary>One overload: its checks (jumping to <paramref name="next"/> when one fails), its call and its result.</summary>
    private static void DefineOverload(ILGenerator il, MethodInfo method, LocalBuilder count, bool exactCount, bool strictNumbers, Label next)
    {
        var parameters = method.GetParameters();
        var offset = method.IsStatic ? 0 : 1;

        il.Emit(OpCodes.Ldloc, count);
        il.Emit(OpCodes.Ldc_I4, parameters.Length + offset);
        // Slots are read only below the count.
        il.Emit(exactCount ? OpCodes.Bne_Un : OpCodes.Blt, next);

        LocalBuilder? self = null;
        if (!method.IsStatic)
        {
            self = il.DeclareLocal(method.DeclaringType!);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldc_I4_1);
            il.Emit(OpCodes.Call, Helper(typeof(LuaArgumentSlots), nameof(LuaArgumentSlots.ToObject)));
            il.Emit(OpCodes.Isinst, method.DeclaringType!);
            il.Emit(OpCodes.Dup);
            il.Emit(OpCodes.Stloc, self);
            il.Emit(OpCodes.Brfalse, next);
        }

        var values = new LocalBuilder[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
            values[i] = ReadArgument(il, parameters[i].ParameterType, i + offset + 1, strictNumbers, next);

        if (self != null) il.Emit(OpCodes.Ldloc, self);
        foreach (var value in values) il.Emit(OpCodes.Ldloc, value);
        il.Emit(method.IsStatic ? OpCodes.Call : OpCodes.Callvirt, method);
        PushResult(il, method.ReturnType);
        il.Emit(OpCodes.Ret);
    }

    /// <summary>Checks and converts the argument at <paramref name="index"/> into a new local; jumps to <paramref name="fail"/> when it does not fit.</summary>
    private static LocalBuilder ReadArgument(ILGenerator il, Type type, int index, bool strictNumbers, Label fail)
    {
        var value = il.DeclareLocal(type);
        if (IsNumber(type) && strictNumbers)
        {
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldc_I4, index);
            il.Emit(OpCodes.Call, Helper(typeof(LuaValues), nameof(LuaValues.IsNumber), typeof(IntPtr), typeof(int)));
            il.Emit(OpCodes.Brfalse, fail);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldc_I4, index);
            il.Emit(OpCodes.Call, Helper(typeof(LuaValues), nameof(LuaValues.ToNumber), typeof(IntPtr), typeof(int)));
            ConvertNumber(il, type);
            il.Emit(OpCodes.Stloc, value);
            return value;
        }
        if (IsNumber(type))
        {
            // Numeric strings convert, as for every member without overloads.
            var isNumber = il.DeclareLocal(typeof(bool));
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldc_I4, index);
            il.Emit(OpCodes.Ldloca, isNumber);
            il.Emit(OpCodes.Call, Helper(typeof(LuaArgumentSlots), nameof(LuaArgumentSlots.ToNumberChecked)));
            ConvertNumber(il, type);
            il.Emit(OpCodes.Stloc, value);
            il.Emit(OpCodes.Ldloc, isNumber);
            il.Emit(OpCodes.Brfalse, fail);
            return value;
        }
        if (IsHostObjectParameter(type))
        {
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldc_I4, index);
            il.Emit(OpCodes.Call, Helper(typeof(LuaValues), nameof(LuaValues.IsObjectOrNil)).MakeGenericMethod(type));
            il.Emit(OpCodes.Brfalse, fail);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Ldc_I4, index);
            il.Emit(OpCodes.Call, Helper(typeof(LuaArgumentSlots), nameof(LuaArgumentSlots.ToObject)));
            il.Emit(OpCodes.Isinst, type);
            il.Emit(OpCodes.Stloc, value);
            return value;
        }
        var (check, read) = type == typeof(bool)
            ? (nameof(LuaValues.IsBool), nameof(LuaValues.ToBool))
            : (nameof(LuaValues.IsStringOrNil), nameof(LuaValues.ToStr));
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldc_I4, index);
        il.Emit(OpCodes.Call, Helper(typeof(LuaValues), check, typeof(IntPtr), typeof(int)));
        il.Emit(OpCodes.Brfalse, fail);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldc_I4, index);
        il.Emit(OpCodes.Call, Helper(typeof(LuaValues), read, typeof(IntPtr), typeof(int)));
        il.Emit(OpCodes.Stloc, value);
        return value;
    }

    /// <summary>A double on the stack into <paramref name="type"/> (unchecked, as a cast).</summary>
    private static void ConvertNumber(ILGenerator il, Type type)
    {
        if (type == typeof(double)) return;
        il.Emit(Type.GetTypeCode(type) switch
        {
            TypeCode.Single => OpCodes.Conv_R4,
            TypeCode.Int32 => OpCodes.Conv_I4,
            TypeCode.Int64 => OpCodes.Conv_I8,
            TypeCode.Int16 => OpCodes.Conv_I2,
            TypeCode.SByte => OpCodes.Conv_I1,
            TypeCode.Byte => OpCodes.Conv_U1,
            TypeCode.UInt16 => OpCodes.Conv_U2,
            TypeCode.UInt32 => OpCodes.Conv_U4,
            TypeCode.UInt64 => OpCodes.Conv_U8,
            _ => throw new NotSupportedException(type.ToString()),
        });
    }

    /// <summary>Pushes the result on the stack (if any) and leaves the count of results.</summary>
    private static void PushResult(ILGenerator il, Type type)
    {
        if (type == typeof(void))
        {
            il.Emit(OpCodes.Ldc_I4_0);
            return;
        }
        var result = il.DeclareLocal(type);
        il.Emit(OpCodes.Stloc, result);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldloc, result);
        string push;
        if (IsNumber(type))
        {
            if (type == typeof(uint) || type == typeof(ulong)) il.Emit(OpCodes.Conv_R_Un);
            il.Emit(OpCodes.Conv_R8);
            push = nameof(LuaValues.PushNumber);
        }
        else if (IsHostObjectResult(type)) push = nameof(LuaValues.PushObject);
        else push = type == typeof(bool) ? nameof(LuaValues.PushBool) : nameof(LuaValues.PushString);
        il.Emit(OpCodes.Call, Helper(typeof(LuaValues), push));
        il.Emit(OpCodes.Ldc_I4_1);
    }

    private static MethodInfo Helper(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)!;

    private static MethodInfo Helper(Type type, string name, params Type[] parameters) =>
        type.GetMethod(name, 0, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, parameters)!;
}
