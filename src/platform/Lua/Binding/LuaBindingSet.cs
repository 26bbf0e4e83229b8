namespace Tovra.Platform.Lua.Binding;

/// <summary>
/// The classes to bind into a state, each with the Lua module (namespace table) it goes into;
/// an empty module means a global class.
/// </summary>
public sealed class LuaBindingSet
{
    private readonly List<(Type Type, string Module)> _entries = [];

    public IReadOnlyList<(Type Type, string Module)> Entries => _entries;

    public LuaBindingSet Add<T>(string module = "") => Add(typeof(T), module);

    public LuaBindingSet Add(Type type, string module = "")
    {
        if (!_entries.Exists(e => e.Type == type)) _entries.Add((type, module));
        return this;
    }

    public LuaBindingSet AddRange(LuaBindingSet other)
    {
        foreach (var (type, module) in other._entries) Add(type, module);
        return this;
    }
}
