using Tovra.Platform.Engine;

namespace Tovra.Platform.Animation;

/// <summary>A float of one component type that clips can key, found by its component and property names.</summary>
public sealed class AnimatableProperty
{
    readonly Func<Component, float> _get;
    readonly Action<Component, float> _set;

    internal AnimatableProperty(string component, string name, Type componentType, Func<Component, float> get, Action<Component, float> set)
    {
        Component = component;
        Name = name;
        ComponentType = componentType;
        _get = get;
        _set = set;
    }

    /// <summary>The component name clips write ("RectNode", "Graphic").</summary>
    public string Component { get; }

    /// <summary>The property name clips write ("anchoredPosition.x").</summary>
    public string Name { get; }

    public Type ComponentType { get; }

    public float Get(Component target) => _get(target);

    public void Set(Component target, float value) => _set(target, value);
}
