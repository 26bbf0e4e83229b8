namespace Tovra.Platform.Lua;

/// <summary>Keeps a public member (or a whole type's registration) out of the Lua binding.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field |
                AttributeTargets.Constructor | AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class LuaHiddenAttribute : Attribute;
