/*
 * Works out by reflection which step methods a behaviour type overrides, as combinable flags. The
 * Behaviour constructor asks Of for its runtime type, and later scheduling and notification code
 * tests the flags, so detection runs before a behaviour can be scheduled.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tovra.Platform.Engine;

/// <summary>The steps a behaviour type overrides; only those are ever scheduled or called.</summary>
[Flags]
internal enum BehaviourSteps
{
    None = 0,
    Start = 1,
    Update = 2,
    LateUpdate = 4,
    ApplicationFocus = 8,
    ApplicationPause = 16,
}

internal static class BehaviourStepDetection
{
    /// <summary>
    /// Shared by all instances, so reflection is normally paid once per type; concurrent first
    /// calls may both run Detect, harmlessly, since the result depends only on the type.
    /// </summary>
    static readonly ConcurrentDictionary<Type, BehaviourSteps> Known = new();

    public static BehaviourSteps Of(Type type) => Known.GetOrAdd(type, Detect);

    static BehaviourSteps Detect(Type type)
    {
        var steps = BehaviourSteps.None;
        if (Overrides(type, "Start", Type.EmptyTypes)) steps |= BehaviourSteps.Start;
        if (Overrides(type, "Update", Type.EmptyTypes)) steps |= BehaviourSteps.Update;
        if (Overrides(type, "LateUpdate", Type.EmptyTypes)) steps |= BehaviourSteps.LateUpdate;
        if (Overrides(type, "OnApplicationFocus", [typeof(bool)])) steps |= BehaviourSteps.ApplicationFocus;
        if (Overrides(type, "OnApplicationPause", [typeof(bool)])) steps |= BehaviourSteps.ApplicationPause;
        return steps;
    }

    static bool Overrides(Type type, string name, Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // The root declaration must be Behaviour's own virtual, so a same-named method declared
        // with "new" doesn't count.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour)
            && method.DeclaringType != typeof(Behaviour);
    }
}
