namespace Tovra.Platform.Engine;

/// <summary>
/// Base of everything the engine owns. Once its destruction has been carried out an object compares
/// equal to null and converts to false, so holders of stale references see it as gone.
/// </summary>
public abstract class EngineObject : Lua.ILuaDestroyable
{
    static int _lastInstanceId;

    string _name = "";
    bool _destroyRequested;
    bool _destroyed;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _lastInstanceId);
    }

    public int InstanceId { get; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the destruction has been carried out (not merely requested).</summary>
    public bool IsDestroyed => _destroyed;

    /// <summary>True from the moment destruction was requested.</summary>
    public bool IsDestroyRequested => _destroyRequested || _destroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys the object once <paramref name="seconds"/> of scaled time have passed, at the end of that frame.</summary>
    public static void Destroy(EngineObject? obj, float seconds)
    {
        if (obj is null || obj.IsDestroyRequested || !obj.CanBeDestroyed())
            return;
        var engine = Engine.Running;
        if (engine is null)
        {
            // Without a frame loop there is no end of frame to wait for.
            obj.DestroyNow();
            return;
        }
        if (seconds <= 0f)
        {
            obj._destroyRequested = true;
            engine.Destruction.Enqueue(obj);
        }
        else
        {
            engine.Destruction.EnqueueAfter(obj, engine.Time.GameTime + seconds);
        }
    }

    /// <summary>Destroys the object at once, skipping the end-of-frame deferral.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed || !obj.CanBeDestroyed())
            return;
        obj.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (_destroyed)
            return;
        _destroyRequested = true;
        OnDestroying();
        _destroyed = true;
    }

    internal void MarkDestroyRequested() => _destroyRequested = true;

    /// <summary>Refuses destruction of objects that cannot exist alone (logs why).</summary>
    private protected virtual bool CanBeDestroyed() => true;

    /// <summary>Releases what the object holds; runs once, just before it becomes destroyed.</summary>
    protected virtual void OnDestroying()
    {
    }

    static bool IsGone(EngineObject? obj) => obj is null || obj._destroyed;

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        bool leftGone = IsGone(left);
        bool rightGone = IsGone(right);
        if (leftGone || rightGone)
            return leftGone && rightGone;
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    public static implicit operator bool(EngineObject? obj) => !IsGone(obj);

    public override bool Equals(object? obj) => obj switch
    {
        null => _destroyed,
        EngineObject other => this == other,
        _ => false,
    };

    public override int GetHashCode() => InstanceId;

    public override string ToString() => Name + " (" + GetType().Name + ")";
}
