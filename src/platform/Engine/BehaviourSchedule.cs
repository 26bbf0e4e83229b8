namespace Tovra.Platform.Engine;

/// <summary>Per-step lists of the running behaviours, so each step visits only the behaviours that override it.</summary>
internal sealed class BehaviourSchedule
{
    public const int ListCount = 4;

    readonly StepList _starting = new(0);
    readonly StepList _updating = new(1);
    readonly StepList _lateUpdating = new(2);
    readonly StepList _notified = new(3);

    /// <summary>A behaviour became enabled and active: it starts first, then takes part in the per-frame steps.</summary>
    public void Run(Behaviour behaviour)
    {
        if (!behaviour.HasStarted)
        {
            _starting.Add(behaviour);
            return;
        }
        if (behaviour.Steps.HasFlag(BehaviourSteps.Update))
            _updating.Add(behaviour);
        if (behaviour.Steps.HasFlag(BehaviourSteps.LateUpdate))
            _lateUpdating.Add(behaviour);
    }

    public void Stop(Behaviour behaviour)
    {
        _starting.Remove(behaviour);
        _updating.Remove(behaviour);
        _lateUpdating.Remove(behaviour);
    }

    public void Listen(Behaviour behaviour)
    {
        if ((behaviour.Steps & (BehaviourSteps.ApplicationFocus | BehaviourSteps.ApplicationPause)) != 0)
            _notified.Add(behaviour);
    }

    public void Forget(Behaviour behaviour)
    {
        Stop(behaviour);
        _notified.Remove(behaviour);
    }

    /// <summary>Starts every behaviour waiting for it, including those enabled by other starts during the pass.</summary>
    public void RunStarts()
    {
        _starting.BeginPass();
        for (int i = 0; i < _starting.Count; i++)
        {
            var behaviour = _starting[i];
            if (behaviour is null)
                continue;
            _starting.Remove(behaviour);
            behaviour.RunStart();
            if (behaviour.IsRunning)
                Run(behaviour);
        }
        _starting.EndPass();
    }

    public void RunUpdates() => Pass(_updating, false, static (behaviour, _) => behaviour.RunUpdate());

    public void RunLateUpdates() => Pass(_lateUpdating, false, static (behaviour, _) => behaviour.RunLateUpdate());

    public void NotifyFocus(bool hasFocus) =>
        Pass(_notified, hasFocus, static (behaviour, value) => behaviour.RunApplicationFocus(value));

    public void NotifyPause(bool paused) =>
        Pass(_notified, paused, static (behaviour, value) => behaviour.RunApplicationPause(value));

    /// <summary>Visits the behaviours listed when the pass begins; those added meanwhile wait for the next pass.</summary>
    static void Pass(StepList list, bool argument, Action<Behaviour, bool> step)
    {
        list.BeginPass();
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            if (list[i] is { } behaviour)
                step(behaviour, argument);
        }
        list.EndPass();
    }
}
