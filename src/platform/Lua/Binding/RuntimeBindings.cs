namespace Tovra.Platform.Lua.Binding;

/// <summary>
/// The host runtime's own types the scripts use, in modules that mirror their namespaces:
/// <c>System.Object</c>, <c>System.Type</c>, <c>System.Array</c> (typed arrays through
/// <c>CreateInstance</c>), and <c>System.Collections.Generic.List</c> and <c>.Dictionary</c>
/// (a list of any values and a dictionary from any key to any value).
/// </summary>
public static class RuntimeBindings
{
    public const string Module = "System";
    public const string CollectionsModule = "System.Collections.Generic";

    public static LuaBindingSet Create() => new LuaBindingSet()
        .Add<object>(Module)
        .Add<Type>(Module)
        .Add<Array>(Module)
        .Add<List<object?>>(CollectionsModule)
        .Add<Dictionary<object, object?>>(CollectionsModule);
}
