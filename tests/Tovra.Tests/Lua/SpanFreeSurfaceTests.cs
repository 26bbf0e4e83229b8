/*
 * Walks the types listed by HostBindings.Create() and gathers their public methods, constructors
 * and properties that expose a by-ref-like type without a callable counterpart of the same name.
 * One predicate picks the members that need a counterpart, the other decides what counts as one,
 * and the test passes only when nothing is left over.
 */
using System.Reflection;
using Tovra.Host.LuaHost;

namespace Tovra.Tests.Lua;

/// <summary>Spans cannot cross into Lua: every bound member that takes or answers one needs a form that can.</summary>
public sealed class SpanFreeSurfaceTests
{
    private static bool TakesSpan(MethodBase m) =>
        m.GetParameters().Any(p => p.ParameterType.IsByRefLike) || m is MethodInfo { ReturnType.IsByRefLike: true };

    /// <summary>
    /// Stricter than span-free: ref, in and out parameters disqualify an overload too, so Read(out
    /// int) does not make up for Read(Span&lt;byte&gt;).
    /// </summary>
    private static bool Reachable(MethodBase m) =>
        !TakesSpan(m) && !m.GetParameters().Any(p => p.ParameterType.IsByRef || p.IsOut);

    [Fact]
    public void Every_bound_span_member_has_a_form_scripts_can_call()
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
        var missing = new List<string>();
        foreach (var (type, _) in HostBindings.Create().Entries)
        {
            // Constructors share the name .ctor, so any reachable constructor covers a span-taking
            // one.
            var members = type.GetMethods(flags).Where(m => !m.IsSpecialName).Cast<MethodBase>()
                .Concat(type.IsAbstract ? [] : type.GetConstructors())
                .ToList();
            foreach (var spanMember in members.Where(TakesSpan))
            {
                if (!members.Any(m => m.Name == spanMember.Name && Reachable(m)))
                    missing.Add(type.Name + "." + spanMember.Name);
            }
            // A property has no overloads to fall back on, so a span-typed one is reported at
            // once.
            foreach (var property in type.GetProperties(flags).Where(p => p.PropertyType.IsByRefLike))
                missing.Add(type.Name + "." + property.Name);
        }
        Assert.Empty(missing);
    }
}
