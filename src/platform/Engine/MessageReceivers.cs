/*
 * Calls a method on a component by its name, with at most one argument. Deliver asks the Known
 * cache for the method, which Lookup fills by walking the type's inheritance chain, then fits the
 * argument through ConvertArgument and invokes it. Exceptions from the call go to Guard.Report and
 * do not reach the sender.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tovra.Platform.Engine;

/// <summary>Finds and calls message methods by name; the lookup per type and name is done once.</summary>
internal static class MessageReceivers
{
    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// A null value is a cached miss, so a type without the method is not searched again.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Known = new();

    /// <summary>
    /// The result tells whether a method was found, not whether it succeeded: it is true even when
    /// the call threw and was reported.
    /// </summary>
    public static bool Deliver(Component component, string methodName, object? argument)
    {
        var method = Known.GetOrAdd((component.GetType(), methodName), static key => Lookup(key.Item1, key.Item2));
        if (method is null)
            return false;
        try
        {
            var parameters = method.GetParameters();
            // ConvertArgument runs inside the try, so an argument that cannot be converted is
            // reported like a failure of the method itself.
            method.Invoke(component, parameters.Length == 0 ? null : [ConvertArgument(argument, parameters[0].ParameterType)]);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what the method threw; the inner exception is the one that names
            // the real failure.
            Guard.Report(component, methodName, e.InnerException);
        }
        catch (Exception e)
        {
            Guard.Report(component, methodName, e);
        }
        return true;
    }

    /// <summary>A method without parameters or with exactly one; the one-parameter form wins when both exist.</summary>
    static MethodInfo? Lookup(Type type, string name)
    {
        MethodInfo? withoutParameters = null;
        for (var current = type; current is not null; current = current.BaseType)
        {
            // DeclaredOnly with the walk over base types also finds private methods of base
            // classes, which GetMethods on the derived type leaves out.
            foreach (var method in current.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition)
                    continue;
                int count = method.GetParameters().Length;
                // The first match from the most derived type upwards wins, yet a one-parameter
                // method in a base class still beats a parameterless one in a derived class.
                if (count == 1)
                    return method;
                if (count == 0)
                    withoutParameters ??= method;
            }
        }
        return withoutParameters;
    }

    static object? ConvertArgument(object? argument, Type target)
    {
        // Null passes unchanged; for a value-type parameter, Invoke turns it into that type's
        // default.
        if (argument is null || target.IsInstanceOfType(argument))
            return argument;
        // An int 3 sent to a float parameter arrives as 3f; the invariant culture makes "1.5"
        // parse alike on every machine.
        return Convert.ChangeType(argument, target, System.Globalization.CultureInfo.InvariantCulture);
    }
}
