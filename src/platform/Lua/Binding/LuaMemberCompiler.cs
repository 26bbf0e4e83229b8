/*
 * Turns reflected methods, constructors, fields and properties into registered Lua functions and
 * returns their ids. Method groups and property getters are offered to LuaNativeMemberCompiler
 * first, and an id of 0 from it means that the expression trees here do the work. OverloadBody and
 * CompileAccessor both build "if the checks pass, call and push, else mismatch". They draw on
 * CheckArgument, ConvertArgument and Push, which map a host type to LuaValues calls. Those
 * mappings must agree, because a conversion relies on its check having passed.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Tovra.Platform.Lua.Binding;

/// <summary>
/// Compiles bound members into C# Lua functions. Each overload becomes one delegate that checks
/// the arguments on the stack, converts them, calls the member and pushes the result, without
/// reflection or boxing at call time.
/// </summary>
internal static class LuaMemberCompiler
{
    /// <summary>What an overload answers when the arguments on the stack do not fit it.</summary>
    private const int NoMatch = int.MinValue;

    /// <summary>
    /// Returns the number of results pushed, or NoMatch. The argument count is passed in so that it
    /// is read once for all overloads.
    /// </summary>
    private delegate int OverloadFunction(IntPtr L, int argc);

    /// <summary>
    /// Expression trees match parameters by object identity, so the bodies and the lambdas around
    /// them must share these instances.
    /// </summary>
    private static readonly ParameterExpression L = Expression.Parameter(typeof(IntPtr), "L");
    private static readonly ParameterExpression Argc = Expression.Parameter(typeof(int), "argc");

    // ---- public entry points ----

    /// <summary>One Lua function for a method name, choosing the overload by argument count and types.</summary>
    public static int CompileMethodGroup(IReadOnlyList<MethodBase> overloads, string qualifiedName)
    {
        // Shorter parameter lists come first, with the object of an instance method counted as
        // one. Equal lengths go by specificity: for static F(object), F(string) and F(int) the
        // sums are 3, 1 and 0, so the order is int, string, object. Were object first, it would
        // take calls meant for the others. The sort is stable, so ties keep the order given.
        var ordered = overloads
            .Select(m => (Method: m, Params: m.GetParameters()))
            .OrderBy(o => o.Params.Length + (o.Method.IsStatic || o.Method is ConstructorInfo ? 0 : 1))
            .ThenBy(o => o.Params.Sum(p => Specificity(p.ParameterType)))
            .Select(o => o.Method)
            .ToArray();
        var failure = "invalid arguments to method: " + qualifiedName;
        if (ordered.Length == 1)
        {
            // The pattern binds the returned id and accepts it only if it is not 0.
            if (ordered[0] is MethodInfo plain && LuaNativeMemberCompiler.TryCompile(plain, failure) is var native and not 0)
                return native;
            // Otherwise one delegate from the dispatcher to the member, nothing in between.
            var argc = Expression.Variable(typeof(int), "argc");
            // With one candidate a mismatch is final, so the failure call is compiled straight
            // into the body in place of NoMatch.
            var single = Expression.Lambda<LuaCSharpFunction>(
                Expression.Block([argc], Expression.Assign(argc, Expression.Call(GetTop, L)),
                    OverloadBody(ordered[0], argc, Fail(failure), lenientNumbers: true)), L);
            return LuaCFunctions.Register(single.Compile());
        }
        // The native group takes methods only, so a set of constructors goes to the loop below.
        if (ordered.All(m => m is MethodInfo) && LuaNativeMemberCompiler.TryCompileGroup([.. ordered.Cast<MethodInfo>()], failure) is var group and not 0)
            return group;
        // Each body answers NoMatch when its arguments do not fit, which lets the loop go on to
        // the next.
        var compiled = ordered
            .Select(m => Expression.Lambda<OverloadFunction>(OverloadBody(m, Argc, Expression.Constant(NoMatch)), L, Argc).Compile())
            .ToArray();
        return LuaCFunctions.Register(L =>
        {
            var argc = LuaArgumentSlots.Count(L);
            foreach (var overload in compiled)
            {
                // The first overload that fits wins. A body pushes 0 or 1 results, so its count
                // cannot be confused with NoMatch.
                var results = overload(L, argc);
                if (results != NoMatch) return results;
            }
            return LuaCFunctions.Fail(L, failure);
        });
    }

    private static readonly MethodInfo GetTop = typeof(LuaArgumentSlots).GetMethod(nameof(LuaArgumentSlots.Count))!;
    private static readonly MethodInfo ToNumberChecked = typeof(LuaValues).GetMethod(nameof(LuaValues.ToNumberChecked))!;

    /// <summary>
    /// An int expression, as Expression.Condition needs both branches to have the same type.
    /// </summary>
    private static Expression Fail(string message) =>
        Expression.Call(typeof(LuaCFunctions).GetMethod(nameof(LuaCFunctions.Fail))!, L, Expression.Constant(message));

    /// <summary>Reads a field: instance fields take the object at 1.</summary>
    public static int CompileFieldGetter(FieldInfo field, string qualifiedName) =>
        CompileAccessor(field.IsStatic, field.DeclaringType!, [], (self, _) => Expression.Field(self, field),
            field.FieldType, "invalid object for field " + qualifiedName);

    /// <summary>
    /// The assignment is passed on with type void, so its value is discarded and the setter returns
    /// no results to Lua.
    /// </summary>
    public static int CompileFieldSetter(FieldInfo field, string qualifiedName) =>
        CompileAccessor(field.IsStatic, field.DeclaringType!, [field.FieldType],
            (self, args) => Expression.Assign(Expression.Field(self, field), args[0]),
            typeof(void), "invalid value for field " + qualifiedName);

    public static int CompilePropertyGetter(PropertyInfo property, string qualifiedName)
    {
        // GetGetMethod() finds public getters only, so the caller must pass a property that has
        // one; the setter below has the same precondition.
        var getter = property.GetGetMethod()!;
        var failure = "invalid object for property " + qualifiedName;
        if (getter.GetParameters().Length == 0 && LuaNativeMemberCompiler.TryCompileGetter(getter, failure) is var native and not 0)
            return native;
        return CompileAccessor(getter.IsStatic, property.DeclaringType!, [], (self, _) => Expression.Property(self, property),
            property.PropertyType, failure);
    }

    public static int CompilePropertySetter(PropertyInfo property, string qualifiedName)
    {
        var setter = property.GetSetMethod()!;
        // The setter's declared value type is the one accessor value, so it is checked and
        // converted like a method argument.
        return CompileAccessor(setter.IsStatic, property.DeclaringType!, [property.PropertyType],
            (self, args) => Expression.Assign(Expression.Property(self, property), args[0]),
            typeof(void), "invalid value for property " + qualifiedName);
    }

    /// <summary>A parameter typed as the state itself receives the calling state and takes no Lua argument.</summary>
    private static bool IsInjected(ParameterInfo p) => p.ParameterType == typeof(LuaState);

    /// <summary>Whether the bridge can pass a value of this type.</summary>
    public static bool IsSupported(Type type) =>
        !type.IsByRef && !type.IsPointer && !type.IsByRefLike && !type.ContainsGenericParameters;

    // ---- overloads ----

    /// <summary>
    /// The body of one overload: checks the arguments, and when they fit calls the member and pushes
    /// its result; otherwise evaluates <paramref name="mismatch"/>. The object of an instance member is
    /// read from the stack once.
    /// </summary>
    /// <remarks>
    /// With <paramref name="lenientNumbers"/> (a member without overloads, where no other form could
    /// claim a numeric string) numbers are converted and checked in one native call.
    /// </remarks>
    private static Expression OverloadBody(MethodBase method, ParameterExpression argc, Expression mismatch, bool lenientNumbers = false)
    {
        var variables = new List<ParameterExpression>();
        var setup = new List<Expression>();
        var parameters = method.GetParameters();
        // Reflection reports constructors as not static, yet they take no object from the stack.
        var isInstance = !method.IsStatic && method is not ConstructorInfo;
        // Instance members have their object at stack index 1, which moves the arguments up by
        // one.
        var offset = isInstance ? 1 : 0;
        var injected = parameters.Count(IsInjected);
        var paramArray = parameters.Length > 0 && parameters[^1].IsDefined(typeof(ParamArrayAttribute));
        // Worked example: an instance M(int a, string b = "x", params int[] rest) has two
        // parameters without a default, plus 1 for the object, minus 1 for the array, so 2 values
        // are required and there is no upper limit. A static M(LuaState s, int a, int b = 5) needs
        // 1 and takes at most 2.
        var required = parameters.Count(p => !p.HasDefaultValue && !IsInjected(p)) + offset - (paramArray ? 1 : 0);
        var max = paramArray ? int.MaxValue : parameters.Length - injected + offset;

        // The checks are joined with AndAlso in this order, so the argument count is tested before
        // any type check runs.
        var checks = new List<Expression>
        {
            Expression.GreaterThanOrEqual(argc, Expression.Constant(required)),
            Expression.LessThanOrEqual(argc, Expression.Constant(max)),
        };
        var self = isInstance ? SelfOf(method.DeclaringType!) : null;
        if (self != null) checks.Add(self.Check);

        var args = new Expression[parameters.Length];
        var index = offset;
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            // Skipped before the index is raised, so the next parameter still reads the next Lua
            // argument.
            if (IsInjected(p))
            {
                args[i] = Expression.Call(typeof(LuaState).GetMethod(nameof(LuaState.FromL))!, L);
                continue;
            }
            index++;
            Expression check, value;
            if (paramArray && i == parameters.Length - 1)
            {
                // The trailing arguments as the array's elements, or one table or host array as the array itself.
                checks.Add(ArrayCall(nameof(LuaArrays.ParamsFit), p.ParameterType, Expression.Constant(index), argc));
                args[i] = ArrayCall(nameof(LuaArrays.ToParams), p.ParameterType, Expression.Constant(index), argc);
                continue;
            }
            // With overloads the strict check is used instead, so that a numeric string such as
            // "12" can reach a string overload.
            if (lenientNumbers && IsNumeric(p.ParameterType))
            {
                var number = Expression.Variable(typeof(double), "n" + index);
                var isNumber = Expression.Variable(typeof(bool), "isNumber" + index);
                variables.Add(number);
                variables.Add(isNumber);
                // The isNumber variable is passed as the by-reference argument and written by the
                // call. This runs in the setup, before the count check, so a number may be read
                // for an absent argument; the checks then decide whether it counts.
                setup.Add(Expression.Assign(number, Expression.Call(ToNumberChecked, L, Expression.Constant(index), isNumber)));
                check = isNumber;
                value = Expression.Convert(number, p.ParameterType);
            }
            else
            {
                check = CheckArgument(p.ParameterType, Expression.Constant(index));
                value = ConvertArgument(p.ParameterType, Expression.Constant(index));
            }
            if (p.HasDefaultValue)
            {
                // An optional argument is present when argc reaches its index. With argc 2, a
                // parameter at index 3 skips its check and takes its default.
                var present = Expression.GreaterThanOrEqual(argc, Expression.Constant(index));
                checks.Add(Expression.OrElse(Expression.Not(present), check));
                // The condition evaluates just one branch, so no conversion runs for an absent
                // argument.
                value = Expression.Condition(present, value, DefaultValue(p));
            }
            else
            {
                checks.Add(check);
            }
            args[i] = value;
        }

        // For a static method the object expression is null, which is what Expression.Call
        // expects.
        Expression call = method switch
        {
            ConstructorInfo ctor => Expression.New(ctor, args),
            MethodInfo m => Expression.Call(self?.Typed, m, args),
            _ => throw new NotSupportedException(method.ToString()),
        };
        var resultType = method is ConstructorInfo c ? c.DeclaringType! : ((MethodInfo)method).ReturnType;
        if (self != null)
        {
            variables.Add(self.Variable);
            // Goes to the front because the checks, built from the same variable, need it
            // assigned.
            setup.Insert(0, self.Read);
        }
        // Conversions sit inside the call, in the branch taken after all checks pass, so they can
        // assume fitting values. The condition is the last expression and therefore the block's
        // result.
        setup.Add(Expression.Condition(checks.Aggregate(Expression.AndAlso), PushResult(call, resultType), mismatch));
        return Expression.Block(variables, setup);
    }

    /// <summary>
    /// Shared by fields and properties. A value is read at i + offset + 1: index 2 for an instance
    /// setter and 1 for a static one, as the class factory calls s(obj, value) and s(value). The
    /// argument count is not checked, so a missing value is left to its type check.
    /// </summary>
    private static int CompileAccessor(bool isStatic, Type declaring, Type[] valueTypes,
        Func<Expression?, Expression[], Expression> access, Type resultType, string failure)
    {
        var offset = isStatic ? 0 : 1;
        var checks = new List<Expression>();
        var self = isStatic ? null : SelfOf(declaring);
        if (self != null) checks.Add(self.Check);
        var args = new Expression[valueTypes.Length];
        for (var i = 0; i < valueTypes.Length; i++)
        {
            checks.Add(CheckArgument(valueTypes[i], Expression.Constant(i + offset + 1)));
            args[i] = ConvertArgument(valueTypes[i], Expression.Constant(i + offset + 1));
        }
        // A static getter has nothing to check, and Aggregate without a seed throws on an empty
        // list.
        Expression test = checks.Count == 0 ? Expression.Constant(true) : checks.Aggregate(Expression.AndAlso);
        Expression body = Expression.Condition(test, PushResult(access(self?.Typed, args), resultType), Fail(failure));
        if (self != null) body = Expression.Block([self.Variable], self.Read, body);
        return LuaCFunctions.Register(Expression.Lambda<LuaCSharpFunction>(body, L).Compile());
    }

    /// <summary>
    /// The object of an instance member, read from the stack once: a reference type is read straight
    /// into a typed variable (one type test), a struct as its boxed value.
    /// </summary>
    private sealed record SelfAccess(ParameterExpression Variable, Expression Read, Expression Check, Expression Typed);

    private static SelfAccess SelfOf(Type declaring)
    {
        // A struct cannot be the target of TypeAs, so the boxed object is kept and tested with
        // TypeIs, which is false for null as well.
        if (declaring.IsValueType)
        {
            var boxed = Expression.Variable(typeof(object), "self");
            return new SelfAccess(boxed, Expression.Assign(boxed, ObjectAt(1)), Expression.TypeIs(boxed, declaring),
                Expression.Convert(boxed, declaring));
        }
        var typed = Expression.Variable(declaring, "self");
        // TypeAs yields null for a wrong type as well as for a missing object, so a single null
        // test covers both.
        return new SelfAccess(typed, Expression.Assign(typed, Expression.TypeAs(ObjectAt(1), declaring)),
            Expression.NotEqual(typed, Expression.Constant(null, declaring)), typed);
    }

    /// <summary>
    /// Gives a constant of exactly the parameter's type, because the condition that chooses between
    /// argument and default needs equal types.
    /// </summary>
    private static Expression DefaultValue(ParameterInfo p)
    {
        var value = p.DefaultValue;
        var type = p.ParameterType;
        // Reflection reports null for defaults such as default(Vector3); Expression.Default turns
        // that into the zero value of a struct or null for a class.
        if (value == null || value == DBNull.Value) return Expression.Default(type);
        if (type.IsEnum) return Expression.Constant(Enum.ToObject(type, value), type);
        var underlying = Nullable.GetUnderlyingType(type);
        // For int? x = 5 the 5 is made an int constant and then lifted to int?, since
        // Convert.ChangeType cannot target a nullable type.
        return underlying != null
            ? Expression.Convert(Expression.Constant(Convert.ChangeType(value, underlying)), type)
            : Expression.Constant(Convert.ChangeType(value, type), type);
    }

    // ---- argument checks and conversions ----

    private static Expression ObjectAt(int index) => ObjectAt(Expression.Constant(index));

    private static Expression ObjectAt(Expression index) => Call(nameof(LuaValues.ToObject), index);

    private static Expression Call(string name, int index) => Call(name, Expression.Constant(index));

    /// <summary>
    /// Looks up the non-generic overload taking exactly (IntPtr, int). A LuaValues method with
    /// another signature is not found, and building the expression then throws.
    /// </summary>
    private static Expression Call(string name, Expression index) =>
        Expression.Call(typeof(LuaValues).GetMethod(name, 0, [typeof(IntPtr), typeof(int)])!, L, index);

    /// <summary>A call of the <see cref="LuaArrays"/> method for the element type of <paramref name="arrayType"/>.</summary>
    private static Expression ArrayCall(string name, Type arrayType, params Expression[] arguments) =>
        Expression.Call(typeof(LuaArrays).GetMethod(name)!.MakeGenericMethod(arrayType.GetElementType()!), [L, .. arguments]);

    /// <summary>The check and conversion of one Lua value at a given index into <typeparamref name="T"/>.</summary>
    public static (Func<IntPtr, int, bool> Check, Func<IntPtr, int, T> Read) CompileValue<T>()
    {
        // The index is a parameter here instead of a constant, so one compiled pair serves any
        // stack position.
        var index = Expression.Parameter(typeof(int), "index");
        return (Expression.Lambda<Func<IntPtr, int, bool>>(CheckArgument(typeof(T), index), L, index).Compile(),
            Expression.Lambda<Func<IntPtr, int, T>>(ConvertArgument(typeof(T), index), L, index).Compile());
    }

    /// <summary>
    /// Enumerations and nullable numbers are not included; CheckArgument, ConvertArgument and Push
    /// treat enumerations apart.
    /// </summary>
    private static bool IsNumeric(Type t) =>
        t == typeof(double) || t == typeof(float) || t == typeof(int) || t == typeof(long) || t == typeof(short) ||
        t == typeof(byte) || t == typeof(sbyte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(ulong) ||
        t == typeof(decimal) || t == typeof(char);

    /// <summary>Lower is tried first among overloads of the same length.</summary>
    private static int Specificity(Type t) =>
        IsNumeric(t) || t == typeof(bool) ? 0 : t == typeof(string) ? 1 : t == typeof(object) ? 3 : 2;

    /// <summary>
    /// The order matters: built-in types come before registered converters, and the general object
    /// test comes last. A new case here needs a matching one in ConvertArgument, or a value could
    /// pass the check and be converted by another rule.
    /// </summary>
    private static Expression CheckArgument(Type type, Expression index)
    {
        if (IsNumeric(type) || type.IsEnum) return Call(nameof(LuaValues.IsNumber), index);
        if (type == typeof(bool)) return Call(nameof(LuaValues.IsBool), index);
        if (type == typeof(string) || type == typeof(LuaByteBuffer)) return Call(nameof(LuaValues.IsStringOrNil), index);
        if (type == typeof(byte[])) return Call(nameof(LuaValues.IsByteArrayOrNil), index);
        if (type == typeof(LuaTable)) return Call(nameof(LuaValues.IsTableOrNil), index);
        if (type == typeof(LuaFunction)) return Call(nameof(LuaValues.IsFunctionOrNil), index);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var isCallback = typeof(LuaDelegates).GetMethod(nameof(LuaDelegates.IsCallback))!.MakeGenericMethod(type);
            return Expression.Call(isCallback, L, index);
        }
        // These need a table, so unlike strings or objects nil does not fit them.
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            return Call(nameof(LuaValues.IsTable), index);
        if (type == typeof(object)) return Call(nameof(LuaValues.IsAny), index);
        if (type == typeof(Type)) return Call(nameof(LuaValues.IsType), index);
        if (type.IsSZArray) return ArrayCall(nameof(LuaArrays.IsArrayOrNil), type, index);
        // The converter is looked up while compiling and embedded as a constant, so one registered
        // later does not affect functions already compiled.
        if (LuaConverters.Find(type) is { } converter)
            return Expression.Invoke(Expression.Constant(converter.Check), L, index);
        // Host structs cross as boxed userdata, which nil cannot stand for.
        var check = type.IsValueType ? nameof(LuaValues.IsObject) : nameof(LuaValues.IsObjectOrNil);
        var isObject = typeof(LuaValues).GetMethod(check)!.MakeGenericMethod(type);
        return Expression.Call(isObject, L, index);
    }

    /// <summary>
    /// Assumes CheckArgument accepted the value and repeats no test.
    /// </summary>
    private static Expression ConvertArgument(Type type, Expression index)
    {
        // An unchecked conversion from double: for an int parameter 3.9 becomes 3.
        if (IsNumeric(type)) return Expression.Convert(Call(nameof(LuaValues.ToNumber), index), type);
        if (type.IsEnum)
            return Expression.Convert(Expression.Convert(Call(nameof(LuaValues.ToNumber), index), typeof(long)), type);
        if (type == typeof(bool)) return Call(nameof(LuaValues.ToBool), index);
        if (type == typeof(string)) return Call(nameof(LuaValues.ToStr), index);
        if (type == typeof(LuaByteBuffer)) return Call(nameof(LuaValues.ToByteBuffer), index);
        if (type == typeof(byte[])) return Call(nameof(LuaValues.ToByteArray), index);
        if (type == typeof(LuaTable)) return Call(nameof(LuaValues.ToTable), index);
        if (type == typeof(LuaFunction)) return Call(nameof(LuaValues.ToFunction), index);
        if (type == typeof(Vector2)) return Call(nameof(LuaValues.ToVector2), index);
        if (type == typeof(Vector3)) return Call(nameof(LuaValues.ToVector3), index);
        if (type == typeof(Vector4)) return Call(nameof(LuaValues.ToVector4), index);
        if (type == typeof(Quaternion)) return Call(nameof(LuaValues.ToQuaternion), index);
        if (type == typeof(object)) return Call(nameof(LuaValues.ToAny), index);
        if (type == typeof(Type)) return Call(nameof(LuaValues.ToType), index);
        if (type.IsSZArray) return ArrayCall(nameof(LuaArrays.ToArray), type, index);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var toCallback = typeof(LuaDelegates).GetMethod(nameof(LuaDelegates.ToCallback))!.MakeGenericMethod(type);
            return Expression.Call(toCallback, L, index);
        }
        if (LuaConverters.Find(type) is { } converter)
            return Expression.Invoke(Expression.Constant(converter.To), L, index);
        // Structs are unboxed, which the preceding check makes valid; for other reference types
        // nil becomes null.
        return type.IsValueType ? Expression.Convert(ObjectAt(index), type) : Expression.TypeAs(ObjectAt(index), type);
    }

    // ---- results ----

    private static Expression PushResult(Expression value, Type type)
    {
        // The block runs the call for its effect and answers 0, the number of Lua results.
        if (type == typeof(void)) return Expression.Block(value, Expression.Constant(0));
        return Expression.Block(Push(value, type), Expression.Constant(1));
    }

    /// <summary>
    /// Chooses the push by the declared type, not the runtime one; just object, and structs without
    /// a converter, are left to PushAny to sort out.
    /// </summary>
    private static Expression Push(Expression value, Type type)
    {
        // Looks up by name alone, so a method used here must have a single public overload or
        // GetMethod throws.
        MethodInfo Method(string name) => typeof(LuaValues).GetMethod(name)!;
        // Lua receives a double, so a long beyond 2^53 loses precision: 9007199254740993 arrives
        // as 9007199254740992.
        if (IsNumeric(type)) return Expression.Call(Method(nameof(LuaValues.PushNumber)), L, Expression.Convert(value, typeof(double)));
        if (type.IsEnum)
            return Expression.Call(Method(nameof(LuaValues.PushNumber)), L,
                Expression.Convert(Expression.Convert(value, typeof(long)), typeof(double)));
        if (type == typeof(bool)) return Expression.Call(Method(nameof(LuaValues.PushBool)), L, value);
        if (type == typeof(string)) return Expression.Call(Method(nameof(LuaValues.PushString)), L, value);
        if (type == typeof(LuaByteBuffer)) return Expression.Call(Method(nameof(LuaValues.PushByteBuffer)), L, value);
        if (type == typeof(Vector2)) return Expression.Call(Method(nameof(LuaValues.PushVector2)), L, value);
        if (type == typeof(Vector3)) return Expression.Call(Method(nameof(LuaValues.PushVector3)), L, value);
        if (type == typeof(Vector4)) return Expression.Call(Method(nameof(LuaValues.PushVector4)), L, value);
        if (type == typeof(Quaternion)) return Expression.Call(Method(nameof(LuaValues.PushQuaternion)), L, value);
        if (typeof(LuaRef).IsAssignableFrom(type)) return Expression.Call(Method(nameof(LuaValues.PushRef)), L, value);
        // Comes before the value type case so that a struct with a converter uses it and is not
        // boxed.
        if (LuaConverters.Find(type) is { } converter) return Expression.Invoke(Expression.Constant(converter.Push), L, value);
        if (type.IsValueType) return Expression.Call(Method(nameof(LuaValues.PushAny)), L, Expression.Convert(value, typeof(object)));
        if (type == typeof(object)) return Expression.Call(Method(nameof(LuaValues.PushAny)), L, value);
        // Remaining reference types, arrays and delegates among them, cross as host objects and
        // are not copied into Lua tables here.
        return Expression.Call(Method(nameof(LuaValues.PushObject)), L, Expression.Convert(value, typeof(object)));
    }
}
