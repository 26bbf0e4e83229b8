namespace Tovra.Platform.Lua;

/// <summary>The type of a Lua value, as the host sees it (the numbers are Lua's own).</summary>
public enum LuaValueType
{
    None = -1,
    Nil = 0,
    Boolean = 1,
    LightUserdata = 2,
    Number = 3,
    String = 4,
    Table = 5,
    Function = 6,
    Userdata = 7,
    Thread = 8,
}
