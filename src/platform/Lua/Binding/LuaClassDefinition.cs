namespace Tovra.Platform.Lua.Binding;

/// <summary>
/// A class's Lua surface, compiled once per process: the ids of the C# functions behind its
/// methods, properties, fields and constructors. Every state that binds the class pushes closures
/// of these ids into its own class tables.
/// </summary>
public sealed class LuaClassDefinition
{
    public required Type Type { get; init; }
    public required string Name { get; init; }
    public required string FullName { get; init; }
    public List<LuaMethodEntry> Methods { get; } = [];
    public List<LuaPropertyEntry> Properties { get; } = [];
    public int ConstructorId { get; set; }
    public List<KeyValuePair<string, double>>? EnumValues { get; set; }
}

/// <summary>A method name with all its overloads behind one function id.</summary>
public readonly record struct LuaMethodEntry(string Name, int FunctionId, bool HasStatic);

/// <summary>A field or property: getter and setter function ids (0 when absent).</summary>
public readonly record struct LuaPropertyEntry(string Name, int GetterId, int SetterId, bool IsStatic);
