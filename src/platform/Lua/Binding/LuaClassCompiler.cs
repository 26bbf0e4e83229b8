/*
 * Reflects over a host type and produces the definition from which its Lua class table can be
 * made. Get caches by type and module, and Compile does the work on a miss. Enums yield only name
 * and number pairs; other types have their members collected from the most derived class upwards,
 * then methods grouped by name, then constructors. LuaMemberCompiler and LuaCFunctions turn each
 * member into an integer id, and the definition stores those ids.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tovra.Platform.Lua.Binding;

/// <summary>Builds (once per process) the Lua surface of a host type from its public members.</summary>
public static class LuaClassCompiler
{
    /// <summary>
    /// The module is part of the key because it goes into FullName: one type bound into two modules
    /// gets two definitions.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), LuaClassDefinition> Definitions = new();

    /// <summary>
    /// DeclaredOnly makes each class in the chain report just its own members, so Compile controls
    /// which level wins.
    /// </summary>
    private const BindingFlags Declared =
        BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The definition of <paramref name="type"/>. Members of base types up to (not including)
    /// <paramref name="boundBase"/> are included, since no class table of theirs exists.
    /// </summary>
    public static LuaClassDefinition Get(Type type, string module, Type? boundBase) =>
        Definitions.GetOrAdd((type, module), _ => Compile(type, module, boundBase));

    private static LuaClassDefinition Compile(Type type, string module, Type? boundBase)
    {
        var className = LuaName(type);
        // Type Button in module "UI" becomes "UI.Button"; with an empty module it stays "Button".
        var fullName = module.Length == 0 ? className : module + "." + className;
        var definition = new LuaClassDefinition { Type = type, Name = className, FullName = fullName };
        if (type.IsEnum)
        {
            // Going by name keeps aliases: two names with the value 1 give two entries, both 1.0.
            definition.EnumValues = Enum.GetNames(type)
                .Select(n => new KeyValuePair<string, double>(n, Convert.ToDouble(Enum.Parse(type, n))))
                .ToList();
            return definition;
        }

        var chain = new List<Type>();
        // Runs from derived to base, and the duplicate checks below rely on that order: the first
        // member met wins, so an override or a hiding member beats the inherited one.
        for (var t = type; t != null && t != boundBase && t != typeof(object); t = t.BaseType) chain.Add(t);

        var methods = new Dictionary<string, List<MethodBase>>();
        var seenMembers = new HashSet<string>();
        foreach (var t in chain)
        {
            foreach (var member in t.GetMembers(Declared))
            {
                if (member.IsDefined(typeof(LuaHiddenAttribute))) continue;
                switch (member)
                {
                    case MethodInfo m when IsBindable(m):
                        if (!methods.TryGetValue(m.Name, out var list)) methods[m.Name] = list = [];
                        // Overloads from all levels of the chain gather under one name; a base
                        // method is dropped only when a derived one has the same signature.
                        if (!list.Exists(o => SameSignature(o, m))) list.Add(m);
                        break;
                    // seenMembers.Add comes last so that a member of an unsupported type does not
                    // claim the name; a bindable base member of that name can still be taken.
                    case PropertyInfo p when p.GetIndexParameters().Length == 0 && LuaMemberCompiler.IsSupported(p.PropertyType)
                                             && seenMembers.Add(p.Name):
                        AddProperty(definition, p, fullName);
                        break;
                    case FieldInfo f when !f.IsSpecialName && LuaMemberCompiler.IsSupported(f.FieldType) && seenMembers.Add(f.Name):
                        AddField(definition, f, fullName);
                        break;
                }
            }
        }
        foreach (var (name, overloads) in methods)
        {
            // A bound property or field takes precedence over methods of the same name, wherever
            // in the chain they stand. This must wait until the whole chain has been read.
            if (seenMembers.Contains(name)) continue;
            var id = LuaMemberCompiler.CompileMethodGroup(overloads, fullName + "." + name);
            // One static overload is enough to mark the whole group as static.
            definition.Methods.Add(new LuaMethodEntry(name, id, overloads.Exists(o => o.IsStatic)));
        }

        // Constructors are not inherited, so only the type's own public ones are considered.
        // Abstract types, static classes among them, get none.
        var ctors = type.IsAbstract ? [] : type.GetConstructors()
            .Where(c => !c.IsDefined(typeof(LuaHiddenAttribute)) && c.GetParameters().All(p => LuaMemberCompiler.IsSupported(p.ParameterType)))
            .Cast<MethodBase>().ToList();
        // IsComponentLike is asked here, while compiling, and the result is cached, so it has to
        // be set before the first Get of a type it should affect.
        if (ctors.Count > 0 && !IsComponentLike(type))
            definition.ConstructorId = LuaMemberCompiler.CompileMethodGroup(ctors, fullName + ".New");
        return definition;
    }

    /// <summary>The class table's name: a generic type's name without its arity ("List" for a list of objects).</summary>
    private static string LuaName(Type type) =>
        type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] : type.Name;

    /// <summary>Types whose instances the engine creates (components are added, not constructed).</summary>
    public static Func<Type, bool> IsComponentLike { get; set; } = _ => false;

    private static void AddProperty(LuaClassDefinition definition, PropertyInfo p, string fullName)
    {
        // Finds public accessors only: a property with a private setter gets setter id 0, which
        // marks it as having none.
        var getter = p.GetGetMethod();
        var setter = p.GetSetMethod();
        if (getter == null && setter == null) return;
        var qualified = fullName + "." + p.Name;
        definition.Properties.Add(new LuaPropertyEntry(p.Name,
            getter != null ? LuaMemberCompiler.CompilePropertyGetter(p, qualified) : 0,
            setter != null ? LuaMemberCompiler.CompilePropertySetter(p, qualified) : 0,
            (getter ?? setter)!.IsStatic));
    }

    private static void AddField(LuaClassDefinition definition, FieldInfo f, string fullName)
    {
        var qualified = fullName + "." + f.Name;
        // Readonly and const fields get a getter but the setter id 0.
        var writable = !f.IsInitOnly && !f.IsLiteral;
        // A const's value is fixed, so it is read once here and captured; other fields are read
        // through a compiled getter. For a const of an enum type the raw value is the underlying
        // integer.
        var getter = f.IsLiteral
            ? LuaCFunctions.Register(LuaConstant(f.GetRawConstantValue()))
            : LuaMemberCompiler.CompileFieldGetter(f, qualified);
        definition.Properties.Add(new LuaPropertyEntry(f.Name, getter,
            writable ? LuaMemberCompiler.CompileFieldSetter(f, qualified) : 0, f.IsStatic));
    }

    private static LuaCSharpFunction LuaConstant(object? value) => L =>
    {
        // The 1 returned next tells Lua that one result was pushed.
        LuaValues.PushAny(L, value);
        return 1;
    };

    /// <summary>
    /// Special names cover property accessors and operators. Comparing the base definition also
    /// drops overrides of object's methods, such as ToString, which a check of the declaring type
    /// alone would let through.
    /// </summary>
    private static bool IsBindable(MethodInfo m) =>
        !m.IsSpecialName && !m.IsGenericMethodDefinition &&
        m.GetBaseDefinition().DeclaringType != typeof(object) &&
        LuaMemberCompiler.IsSupported(m.ReturnType) &&
        m.GetParameters().All(p => LuaMemberCompiler.IsSupported(p.ParameterType) && !p.IsOut);

    /// <summary>
    /// The return type is left out, so a derived method that hides a base one with another return
    /// type still replaces it.
    /// </summary>
    private static bool SameSignature(MethodBase a, MethodBase b) =>
        a.IsStatic == b.IsStatic &&
        a.GetParameters().Select(p => p.ParameterType).SequenceEqual(b.GetParameters().Select(p => p.ParameterType));
}
