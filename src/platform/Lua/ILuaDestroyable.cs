namespace Tovra.Platform.Lua;

/// <summary>Host objects that can be destroyed while Lua still holds them; a destroyed one reaches Lua as nil.</summary>
public interface ILuaDestroyable
{
    bool IsDestroyed { get; }
}
