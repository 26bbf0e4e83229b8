namespace Tovra.Platform.Lua;

/// <summary>A Lua error raised into the host; the message carries the Lua traceback.</summary>
public sealed class LuaException(string message) : Exception(message);
