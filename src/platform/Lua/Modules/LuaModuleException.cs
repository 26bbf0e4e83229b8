namespace Tovra.Platform.Lua.Modules;

/// <summary>
/// A failure inside a C# module function that must reach the calling script as a Lua error with
/// exactly this message. The module's entry points catch it and answer <see cref="LuaCFunctions.Fail"/>.
/// </summary>
public sealed class LuaModuleException(string message) : Exception(message)
{
    public static LuaModuleException BadArgument(int argument, string function, string detail) =>
        new($"bad argument #{argument} to '{function}' ({detail})");
}
