/*
 * Ties a component to its scene object and routes the object's lifecycle into it. Attach sets the
 * owner, on which the node, tag, name and component lookups all depend. The Handle methods are
 * empty here and overridden by Behaviour. On destruction, OnDestroying runs the deactivation and
 * destroy handlers, then takes the component off its owner.
 */
namespace Tovra.Platform.Engine;

/// <summary>A part attached to one scene object. Its name is the object's name.</summary>
public abstract class Component : EngineObject
{
    SceneObject? _owner;

    /// <summary>
    /// Throws until Attach has run, so a component's constructor can't use this or the members that
    /// forward to it.
    /// </summary>
    public SceneObject SceneObject =>
        _owner ?? throw new InvalidOperationException(GetType().Name + " is not attached to a scene object");

    public Node Node => SceneObject.Node;

    public override string Name
    {
        // Reading the name before attachment gives an empty string, whereas setting it throws
        // through SceneObject.
        get => _owner?.Name ?? "";
        set => SceneObject.Name = value;
    }

    public int Tag => SceneObject.Tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public Component[] GetComponents(Type type) => SceneObject.GetComponents(type);

    public Component? GetComponentInChildren(Type type, bool includeInactive = false) =>
        SceneObject.GetComponentInChildren(type, includeInactive);

    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false) =>
        SceneObject.GetComponentsInChildren(type, includeInactive);

    public Component? GetComponentInParent(Type type, bool includeInactive = false) =>
        SceneObject.GetComponentInParent(type, includeInactive);

    internal void Attach(SceneObject owner) => _owner = owner;

    /// <summary>
    /// Stays true after destruction, as OnDestroying doesn't clear the owner; Behaviour.Enabled
    /// therefore checks IsDestroyed as well.
    /// </summary>
    internal bool IsAttached => _owner is not null;

    /// <summary>Called on the clone after its fields were copied from <paramref name="original"/>;
    /// <paramref name="clones"/> maps objects of the copied tree to their copies.</summary>
    protected virtual void OnCloned(Component original, CloneMap clones)
    {
    }

    internal void RunOnCloned(Component original, CloneMap clones) => OnCloned(original, clones);

    /// <summary>Lifecycle entry points; behaviours give them meaning, plain components ignore them.</summary>
    internal virtual void HandleAwake()
    {
    }

    internal virtual void HandleActivated()
    {
    }

    internal virtual void HandleDeactivated()
    {
    }

    internal virtual void HandleDestroy()
    {
    }

    private protected override bool CanBeDestroyed()
    {
        // Refuses with a logged error instead of an exception, so the caller carries on and the
        // node remains.
        if (this is Node)
        {
            Log.Error("A node cannot be removed from its scene object; destroy the object instead: " + Name);
            return false;
        }
        return true;
    }

    protected override void OnDestroying()
    {
        // A component that was never attached has no lifecycle to end and no owner to leave.
        if (_owner is null)
            return;
        // Deactivation must come first: a running behaviour gets OnDisable before OnDestroy, and
        // both still see the owner.
        HandleDeactivated();
        HandleDestroy();
        // Removal is only for a component destroyed by itself; when the whole object is being torn
        // down, its component list is left alone here.
        if (!_owner.IsTearingDown)
            _owner.RemoveComponent(this);
    }
}
