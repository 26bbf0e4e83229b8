using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Host.LuaHost;

/// <summary>
/// Binds a Lua table to a scene object so that the table receives the object's life events: "Awake" inside
/// <see cref="Add"/>, "Start" when the engine starts the component, "CloseUi" from <see cref="CallCloseUi"/>,
/// "OnDestroy" when it is destroyed; each as (table, scene object), a missing function skipped.
/// </summary>
public sealed class LuaComponent : Behaviour
{
    public const string NoTableMessage = "注册的组队Lua表是空";

    // A clone does not share the original's reference; it starts unbound.
    [NotCloned] LuaTable? _table;

    /// <summary>The bound table; a script that replaces it sends the later events to the new one.</summary>
    public LuaTable? table
    {
        get => _table;
        set
        {
            if (ReferenceEquals(_table, value))
                return;
            _table?.Dispose();
            _table = value;
        }
    }

    /// <summary>The object's name, taken when the engine starts the component.</summary>
    public string? goName;

    /// <summary>Adds a component bound to <paramref name="luaTable"/> itself and calls its "Awake"; answers the table.</summary>
    public static LuaTable? Add(SceneObject gameObject, LuaTable? luaTable)
    {
        if (luaTable is not { IsAlive: true })
        {
            Log.Error(NoTableMessage);
            return null;
        }
        ArgumentNullException.ThrowIfNull(gameObject);
        var component = gameObject.AddComponent<LuaComponent>();
        component._table = luaTable;
        component.CallAwake();
        return luaTable;
    }

    /// <summary>The table of the object's first component whose table has <paramref name="luaClass"/> as its metatable.</summary>
    public static LuaTable? Get(SceneObject gameObject, LuaTable luaClass)
    {
        for (int i = 0; i < gameObject.ComponentCount; i++)
        {
            if (gameObject.GetComponentAt(i) is LuaComponent { _table: { IsAlive: true } bound } component
                && !component.IsDestroyed && bound.HasMetatable(luaClass))
                return bound;
        }
        return null;
    }

    public void CallCloseUi() => CallFunc("CloseUi");

    [LuaHidden]
    public void CallAwake() => CallFunc("Awake");

    [LuaHidden]
    public void CallFunc(string name)
    {
        var bound = _table ?? throw new InvalidOperationException(
            "LuaComponent on '" + Name + "' has no bound Lua table; add it through LuaComponent.Add");
        bound.CallMethod(name, SceneObject);
    }

    protected override void Start()
    {
        goName = Name;
        CallFunc("Start");
    }

    protected override void OnDestroy()
    {
        if (_table is { IsAlive: true })
            CallFunc("OnDestroy");
    }

    // The destroy step runs only for a component that woke; the reference goes in every case, after it.
    protected override void OnDestroying()
    {
        base.OnDestroying();
        _table?.Dispose();
        _table = null;
    }
}
