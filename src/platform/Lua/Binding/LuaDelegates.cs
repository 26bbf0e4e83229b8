/*
 * Wraps a Lua function in a delegate of a requested host type by compiling an expression tree once
 * per delegate type. Create looks up or builds the factory and applies it to the function, while
 * ToCallback is the conversion that compiled member calls use, with IsCallback as its check
 * beforehand.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Tovra.Platform.Lua.Binding;

/// <summary>Turns Lua functions into host delegates of any delegate type (one factory per type).</summary>
public static class LuaDelegates
{
    /// <summary>
    /// Compiled factories are costly to build, so they are kept per type. Two racing threads may
    /// both build one, but GetOrAdd hands both the same stored factory.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();

    public static TDelegate? Create<TDelegate>(LuaFunction? function) where TDelegate : Delegate =>
        function == null ? null : (TDelegate)Factories.GetOrAdd(typeof(TDelegate), BuildFactory)(function);

    /// <summary>A callback argument: a Lua function, a host callback of the type handed to Lua earlier, or nil.</summary>
    public static bool IsCallback<TDelegate>(IntPtr L, int idx) where TDelegate : Delegate =>
        LuaValues.IsFunctionOrNil(L, idx) || LuaValues.ToObject(L, idx) is TDelegate;

    /// <summary>
    /// A host delegate of the right type comes back as itself, without a Lua wrapper around it.
    /// With neither a delegate nor a function, Create receives null and the callback is null.
    /// </summary>
    public static TDelegate? ToCallback<TDelegate>(IntPtr L, int idx) where TDelegate : Delegate =>
        LuaValues.ToObject(L, idx) as TDelegate ?? Create<TDelegate>(LuaValues.ToFunction(L, idx));

    /// <summary>
    /// For Func&lt;int, string&gt; the result amounts to function =&gt; (int a) =&gt;
    /// function.Invoke&lt;string&gt;(new object[] { (object)a }).
    /// </summary>
    private static Func<LuaFunction, Delegate> BuildFactory(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var function = Expression.Parameter(typeof(LuaFunction), "function");
        var args = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
        Expression body;
        if (invoke.ReturnType == typeof(void))
        {
            // Single demands exactly one non-generic Invoke, and likewise one generic Invoke
            // below; another overload of either form would make it throw.
            var call = typeof(LuaFunction).GetMethods()
                .Single(m => m.Name == nameof(LuaFunction.Invoke) && !m.IsGenericMethodDefinition);
            // The trailing Empty gives the block type void, as the lambda's delegate type
            // requires, whatever Invoke returns.
            body = Expression.Block(Expression.Call(function, call, args), Expression.Empty());
        }
        else
        {
            var call = typeof(LuaFunction).GetMethods()
                .Single(m => m.Name == nameof(LuaFunction.Invoke) && m.IsGenericMethodDefinition)
                .MakeGenericMethod(invoke.ReturnType);
            body = Expression.Convert(Expression.Call(function, call, args), invoke.ReturnType);
        }
        var inner = Expression.Lambda(delegateType, body, parameters);
        // The inner lambda closes over the function parameter, so each call of the factory yields
        // a new delegate bound to its own LuaFunction.
        return Expression.Lambda<Func<LuaFunction, Delegate>>(inner, function).Compile();
    }
}
