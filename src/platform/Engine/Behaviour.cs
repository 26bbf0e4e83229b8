using System.Collections;

namespace Tovra.Platform.Engine;

/// <summary>
/// A component with steps. Awake runs once the object is first active in the hierarchy, OnEnable and
/// OnDisable follow the enabled flag and the object's activity, Start runs once before the first
/// per-frame step. Only the steps a type overrides are scheduled.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    bool _awoken;
    bool _running;

    protected Behaviour()
    {
        Steps = BehaviourStepDetection.Of(GetType());
    }

    internal BehaviourSteps Steps { get; }

    internal int[] StepSlots { get; } = [-1, -1, -1, -1];

    internal int RoutineCount { get; set; }

    internal bool HasStarted { get; private set; }

    /// <summary>True between OnEnable and OnDisable: enabled, awake and on an object active in the hierarchy.</summary>
    internal bool IsRunning => _running;

    public bool IsActiveAndEnabled => _running;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!IsAttached || IsDestroyed)
                return;
            if (value)
                HandleActivated();
            else
                Halt();
        }
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The rectangle of this object's rect node changed size or shape.</summary>
    protected virtual void OnRectChanged()
    {
    }

    /// <summary>A child of this object's node came, went, moved to another place among its siblings, or turned its own active flag.</summary>
    protected virtual void OnChildrenChanged()
    {
    }

    public Routine? StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by the named method (no parameters, or one when an argument is given).</summary>
    public Routine? StartRoutine(string methodName, object? argument = null) =>
        Engine.Current.Routines.StartByName(this, methodName, argument);

    public void StopRoutine(string methodName) => Engine.Current.Routines.StopByName(this, methodName);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (RoutineCount > 0)
            Engine.Current.Routines.StopAll(this);
    }

    internal override void HandleAwake()
    {
        if (_awoken)
            return;
        _awoken = true;
        Engine.Current.Schedule.Listen(this);
        Guard.Run(this, "Awake", static b => b.Awake());
    }

    internal override void HandleActivated()
    {
        HandleAwake();
        if (!_enabled || _running || IsDestroyRequested || !SceneObject.ActiveInHierarchy)
            return;
        _running = true;
        Guard.Run(this, "OnEnable", static b => b.OnEnable());
        if (_running)
            Engine.Current.Schedule.Run(this);
    }

    internal override void HandleDeactivated()
    {
        Halt();
        StopAllRoutines();
    }

    internal override void HandleDestroy()
    {
        StopAllRoutines();
        Engine.Current.Schedule.Forget(this);
        if (_awoken)
            Guard.Run(this, "OnDestroy", static b => b.OnDestroy());
    }

    void Halt()
    {
        if (!_running)
            return;
        _running = false;
        Engine.Current.Schedule.Stop(this);
        Guard.Run(this, "OnDisable", static b => b.OnDisable());
    }

    internal void RunStart()
    {
        HasStarted = true;
        if (Steps.HasFlag(BehaviourSteps.Start))
            Guard.Run(this, "Start", static b => b.Start());
    }

    internal void RunUpdate() => Guard.Run(this, "Update", static b => b.Update());

    internal void RunLateUpdate() => Guard.Run(this, "LateUpdate", static b => b.LateUpdate());

    internal void RunApplicationFocus(bool hasFocus)
    {
        if (Steps.HasFlag(BehaviourSteps.ApplicationFocus) && SceneObject.ActiveInHierarchy)
            Guard.Run(this, "OnApplicationFocus", hasFocus, static (b, value) => b.OnApplicationFocus(value));
    }

    internal void RunApplicationPause(bool paused)
    {
        if (Steps.HasFlag(BehaviourSteps.ApplicationPause) && SceneObject.ActiveInHierarchy)
            Guard.Run(this, "OnApplicationPause", paused, static (b, value) => b.OnApplicationPause(value));
    }

    internal void NotifyRectChanged()
    {
        if (_running)
            Guard.Run(this, "OnRectChanged", static b => b.OnRectChanged());
    }

    internal void NotifyChildrenChanged()
    {
        if (_running)
            Guard.Run(this, "OnChildrenChanged", static b => b.OnChildrenChanged());
    }
}
