using Tovra.Platform.Lua;

namespace Tovra.Platform.UI.Events;

/// <summary>An event with listeners that take no value (a button's click).</summary>
public class CallbackEvent : CallbackEventBase
{
    private protected override Type? ValueType => null;

    [LuaHidden]
    public void AddListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(new RuntimeListener(callback, null));
    }

    /// <summary>Removes the first run-time listener equal to <paramref name="callback"/> (same target and method).</summary>
    [LuaHidden]
    public bool RemoveListener(Action callback) => Remove(callback, null);

    public void Invoke()
    {
        try
        {
            var templates = Listeners;
            for (int i = 0, count = templates.Count; i < count && i < templates.Count; i++)
                templates[i].Invoke();
            foreach (var listener in Calls)
            {
                if (listener.Function is { } function)
                {
                    if (function.IsAlive)
                        function.Call();
                }
                else
                {
                    ((Action)listener.Callback!)();
                }
            }
        }
        catch (Exception e)
        {
            ReportFailure(e);
        }
    }
}

/// <summary>An event with listeners that take one value (a slider's new value, a toggle's on flag, a trigger's event data).</summary>
public class CallbackEvent<T> : CallbackEventBase
{
    private protected override Type? ValueType => typeof(T);

    [LuaHidden]
    public void AddListener(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(new RuntimeListener(callback, null));
    }

    /// <summary>Removes the first run-time listener equal to <paramref name="callback"/> (same target and method).</summary>
    [LuaHidden]
    public bool RemoveListener(Action<T> callback) => Remove(callback, null);

    public void Invoke(T value)
    {
        try
        {
            var templates = Listeners;
            for (int i = 0, count = templates.Count; i < count && i < templates.Count; i++)
                templates[i].Invoke(value);
            foreach (var listener in Calls)
            {
                if (listener.Function is { } function)
                {
                    if (function.IsAlive)
                        function.Call(value);
                }
                else
                {
                    ((Action<T>)listener.Callback!)(value);
                }
            }
        }
        catch (Exception e)
        {
            ReportFailure(e);
        }
    }
}
