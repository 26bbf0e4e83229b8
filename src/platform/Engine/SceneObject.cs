namespace Tovra.Platform.Engine;

/// <summary>
/// An object of a scene: a name, an own active flag, ordered components and exactly one node,
/// which is always its first component.
/// </summary>
public sealed class SceneObject : EngineObject
{
    readonly List<Component> _components = [];
    bool _activeSelf = true;
    bool _activeInHierarchy;
    Scene? _scene;

    /// <summary>Creates an active root object in the active scene, with a rect node when <paramref name="withRectNode"/> is set.</summary>
    public SceneObject(string name = "New Object", bool withRectNode = false)
        : this(name, withRectNode ? new RectNode() : new Node())
    {
        Engine.Current.Scenes.Target.AddRoot(this);
        RefreshHierarchyActivity();
    }

    /// <summary>Creates an object that belongs nowhere yet and runs no steps until placed.</summary>
    SceneObject(string name, Node node)
    {
        Name = name;
        node.Attach(this);
        _components.Add(node);
    }

    internal static SceneObject CreateDetached(string name, Node node, bool activeSelf) =>
        new(name, node) { _activeSelf = activeSelf };

    public Node Node => (Node)_components[0];

    /// <summary>The node as an anchored rectangle, or null when this object has a plain node.</summary>
    public RectNode? RectNode => _components[0] as RectNode;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public int Tag { get; set; }

    public int Layer { get; set; }

    /// <summary>The scene of this object's root; null once it is destroyed.</summary>
    public Scene? Scene => Node.Root.SceneObject._scene;

    public int ComponentCount => _components.Count;

    public Component GetComponentAt(int index) => _components[index];

    internal bool IsTearingDown { get; private set; }

    internal Scene? OwnScene
    {
        get => _scene;
        set => _scene = value;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        _activeSelf = value;
        RefreshHierarchyActivity();
        Node.Parent?.NotifyChildrenChanged();
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of <paramref name="type"/>; its Awake runs at once when the object is active.
    /// Adding a rect node turns the object's node into one.</summary>
    public Component AddComponent(Type type)
    {
        if (IsDestroyed)
            throw new InvalidOperationException("Cannot add " + type.Name + " to the destroyed object '" + Name + "'");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException("Cannot add " + type.FullName + " as a component: it is not a concrete component type");
        if (typeof(Node).IsAssignableFrom(type))
            return AddNode(type);
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        component.Attach(this);
        _components.Add(component);
        if (_activeInHierarchy)
            component.HandleActivated();
        return component;
    }

    Node AddNode(Type type)
    {
        if (type.IsInstanceOfType(Node))
            return Node;
        if (type != typeof(RectNode) || Node is RectNode)
            throw new ArgumentException("A scene object has exactly one node; it can only be turned into a rect node");
        return EnsureRectNode();
    }

    /// <summary>Returns the object's rect node, turning its plain node into one first if needed.</summary>
    public RectNode EnsureRectNode()
    {
        if (Node is RectNode existing)
            return existing;
        var rect = new RectNode();
        rect.Attach(this);
        rect.TakePlaceOf(Node);
        _components[0] = rect;
        return rect;
    }

    internal void AddClonedComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
                return component;
        }
        return null;
    }

    public Component[] GetComponents(Type type) => [.. GetComponents<Component>().Where(type.IsInstanceOfType)];

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        GetComponents(found);
        return [.. found];
    }

    /// <summary>Appends the matching components to <paramref name="results"/> (cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    void AppendComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
                results.Add(match);
        }
    }

    /// <summary>The first matching component on this object or below it, depth first, skipping inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Node.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false) =>
        GetComponentsInChildren<Component>(includeInactive).FirstOrDefault(type.IsInstanceOfType);

    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false) =>
        [.. GetComponentsInChildren<Component>(includeInactive).Where(type.IsInstanceOfType)];

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        CollectInChildren(includeInactive, found);
        return [.. found];
    }

    void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        AppendComponents(results);
        foreach (var child in Node.Children)
            child.SceneObject.CollectInChildren(includeInactive, results);
    }

    /// <summary>The first matching component on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GetComponentInParent(typeof(T), includeInactive) as T;

    public Component? GetComponentInParent(Type type, bool includeInactive = false)
    {
        for (Node? node = Node; node is not null; node = node.Parent)
        {
            var obj = node.SceneObject;
            if (!includeInactive && !obj._activeInHierarchy)
                continue;
            var found = obj.GetComponent(type);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Calls the named method (no parameters, or one taking <paramref name="argument"/>) on every component
    /// that has it; returns false and logs a warning when none has.</summary>
    public bool SendMessage(string methodName, object? argument = null)
    {
        bool delivered = false;
        for (int i = 0; i < _components.Count; i++)
        {
            var component = _components[i];
            if (component.IsDestroyed)
                continue;
            delivered |= MessageReceivers.Deliver(component, methodName, argument);
        }
        if (!delivered)
            Log.Warning("SendMessage " + methodName + " has no receiver on '" + Name + "'");
        return delivered;
    }

    /// <summary>Finds an active root object of a loaded scene by name, or by a path whose first part names the root.</summary>
    public static SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var scenes = Engine.Current.Scenes;
        for (int s = 0; s < scenes.SearchCount; s++)
        {
            var roots = scenes.SearchOrder(s).RootList;
            foreach (var root in roots)
            {
                if (!root._activeInHierarchy || root.Name != rootName)
                    continue;
                var node = slash < 0 ? root.Node : root.Node.Find(path[(slash + 1)..]);
                if (node is not null && node.SceneObject._activeInHierarchy)
                    return node.SceneObject;
            }
        }
        return null;
    }

    public static SceneObject Instantiate(SceneObject original, Node? parent = null, bool keepWorld = false) =>
        ObjectCloner.Clone(original, parent, keepWorld);

    /// <summary>Clones the object of <paramref name="original"/> and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T original, Node? parent = null, bool keepWorld = false) where T : Component =>
        ObjectCloner.Clone(original, parent, keepWorld);

    /// <summary>Brings the hierarchy activity of this object and its subtree in line with the flags and parents,
    /// running Awake/OnEnable or OnDisable where it changes.</summary>
    internal void RefreshHierarchyActivity()
    {
        if (IsDestroyed)
            return;
        var parent = Node.Parent;
        bool active = _activeSelf && !IsTearingDown && (parent is null ? _scene is not null : parent.SceneObject._activeInHierarchy);
        if (active == _activeInHierarchy)
            return;
        _activeInHierarchy = active;
        for (int i = 0; i < _components.Count; i++)
        {
            if (active)
                _components[i].HandleActivated();
            else
                _components[i].HandleDeactivated();
        }
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.RefreshHierarchyActivity();
    }

    protected override void OnDestroying()
    {
        IsTearingDown = true;
        RefreshHierarchyActivity();
        var children = Node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            children[i].SceneObject.DestroyNow();
        for (int i = _components.Count - 1; i >= 0; i--)
            _components[i].DestroyNow();
        if (Node.Parent is null)
            _scene?.RemoveRoot(this);
        else
            Node.DetachFromParentUnchecked();
    }
}
