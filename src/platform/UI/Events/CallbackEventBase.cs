using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using static Tovra.Platform.Lua.LuaApi;

namespace Tovra.Platform.UI.Events;

/// <summary>
/// The engine's event with listeners. Template listeners (<see cref="Listeners"/>) are part of the object's
/// description: they are written in templates, survive <see cref="RemoveAllListeners"/> and are cloned with
/// their references remapped. Run-time listeners are host callbacks and Lua functions added by code; the Lua
/// functions are held by reference until removed. One call runs the template listeners, then the run-time
/// ones, in the order they were added; the first listener that fails (a Lua error with its traceback, or a
/// host exception) is logged and ends that call, the event's next call runs them all again.
/// </summary>
public abstract class CallbackEventBase : ICloneRemapped
{
    private protected sealed record RuntimeListener(Delegate? Callback, LuaFunction? Function);

    readonly List<RuntimeListener> _runtime = [];
    List<TemplateListener> _listeners = [];
    RuntimeListener[] _calls = [];
    bool _callsStale;

    /// <summary>The template listeners, checked when set.</summary>
    /// <exception cref="InvalidDataException">A listener names no component type or no fitting method.</exception>
    public List<TemplateListener> Listeners
    {
        get => _listeners;
        set
        {
            foreach (var listener in value)
                listener.Check(ValueType);
            _listeners = value;
        }
    }

    public int TemplateListenerCount => _listeners.Count;

    /// <summary>How many listeners were added at run time.</summary>
    public int ListenerCount => _runtime.Count;

    /// <summary>The type of the value a call hands its listeners; null for an event without one.</summary>
    private protected abstract Type? ValueType { get; }

    public void AddListener(LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        Add(new RuntimeListener(null, function));
    }

    /// <summary>Removes the first run-time listener that is the same Lua function; answers whether there was one.</summary>
    public bool RemoveListener(LuaFunction function) => Remove(null, function);

    /// <summary>Removes every run-time listener and releases its Lua functions; the template listeners stay.</summary>
    public void RemoveAllListeners()
    {
        foreach (var listener in _runtime)
            listener.Function?.Dispose();
        _runtime.Clear();
        _callsStale = true;
    }

    public object CloneFor(CloneMap map)
    {
        var copy = (CallbackEventBase)Activator.CreateInstance(GetType())!;
        copy._listeners = _listeners.ConvertAll(listener => listener.CopyFor(map));
        return copy;
    }

    private protected void Add(RuntimeListener listener)
    {
        _runtime.Add(listener);
        _callsStale = true;
    }

    private protected bool Remove(Delegate? callback, LuaFunction? function)
    {
        for (int i = 0; i < _runtime.Count; i++)
        {
            var listener = _runtime[i];
            bool same = callback is not null ? Equals(listener.Callback, callback)
                : listener.Function is { } held && function is not null && SameFunction(held, function);
            if (!same)
                continue;
            _runtime.RemoveAt(i);
            listener.Function?.Dispose();
            _callsStale = true;
            return true;
        }
        return false;
    }

    /// <summary>The run-time listeners as of this call; listeners added or removed while it runs count from the next call.</summary>
    private protected RuntimeListener[] Calls
    {
        get
        {
            if (_callsStale)
            {
                _calls = [.. _runtime];
                _callsStale = false;
            }
            return _calls;
        }
    }

    private protected static void ReportFailure(Exception e) =>
        Log.Error("Event listener failed; the listeners after it are not called this time: "
            + (e is LuaException ? e.Message : e.ToString()));

    /// <summary>Two references to one Lua function (each conversion of a function to the host makes a new reference).</summary>
    static bool SameFunction(LuaFunction a, LuaFunction b)
    {
        if (ReferenceEquals(a, b))
            return true;
        if (!a.IsAlive || !b.IsAlive || !ReferenceEquals(a.State, b.State))
            return false;
        var L = a.State.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, a.Reference);
        lua_rawgeti(L, LUA_REGISTRYINDEX, b.Reference);
        bool same = lua_rawequal(L, -1, -2) != 0;
        lua_settop(L, top);
        return same;
    }
}
