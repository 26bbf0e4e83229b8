using Tovra.Platform.Engine;

namespace Tovra.Platform.Lua;

/// <summary>
/// The bridge's per-frame driver: calls the scripts' global <c>Update(deltaTime, unscaledDeltaTime)</c>
/// and <c>LateUpdate()</c> (defined by the bridge's start-up script) and returns collected object
/// handles. A Lua error in a frame is logged and the next frame runs again.
/// </summary>
public sealed class LuaFrameDriver : Behaviour
{
    private LuaState? _state;
    private LuaFunction? _update, _lateUpdate;

    public void Bind(LuaState state)
    {
        Unbind();
        _state = state;
        _update = FindGlobalFunction(state, "Update");
        _lateUpdate = FindGlobalFunction(state, "LateUpdate");
    }

    private static LuaFunction? FindGlobalFunction(LuaState state, string name) =>
        state[name] as LuaFunction;

    protected override void Update()
    {
        if (_state is not { IsDisposed: false } state) return;
        var time = Engine.Engine.Current.Time;
        Run(_update, time.DeltaTime, time.UnscaledDeltaTime);
        state.ReleaseCollected();
    }

    protected override void LateUpdate()
    {
        if (_lateUpdate is { IsAlive: true } late)
        {
            try { late.Call(); }
            catch (LuaException e) { Log.Error(e.Message); }
        }
    }

    private static void Run(LuaFunction? function, float deltaTime, float unscaledDeltaTime)
    {
        if (function is not { IsAlive: true }) return;
        try { function.Call(deltaTime, unscaledDeltaTime); }
        catch (LuaException e) { Log.Error(e.Message); }
    }

    private void Unbind()
    {
        _update?.Dispose();
        _lateUpdate?.Dispose();
        _update = _lateUpdate = null;
        _state = null;
    }

    protected override void OnDestroy() => Unbind();
}
