using System.Reflection;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI.Events;

/// <summary>
/// A listener written in a template: a method of a component on a target object, called with the event's value,
/// with nothing or with a constant. The method is looked up once per target component and then called through a
/// delegate, so a call allocates nothing.
/// </summary>
public sealed class TemplateListener
{
    Component? _boundTo;
    Delegate? _call;
    bool _reportedNoTarget;

    public SceneObject? Target;

    /// <summary>The component type by the name templates register it under (or its type name).</summary>
    public string Component = "";

    /// <summary>A public method of that component (a property setter is named set_Property).</summary>
    public string Method = "";

    public ListenerArgument Argument;
    public int IntValue;
    public float FloatValue;
    public string? TextValue;
    public bool BoolValue;
    public SceneObject? ObjectValue;

    /// <summary>
    /// Checks that the listener names a component type and a method that fits its argument. The target is not
    /// checked here: a template's checks run before its objects exist, so a missing target is reported when the
    /// event first calls the listener.
    /// </summary>
    /// <exception cref="InvalidDataException">What does not fit.</exception>
    public void Check(Type? eventValue) => FindMethod(ComponentType(), eventValue);

    internal TemplateListener CopyFor(CloneMap map)
    {
        var copy = (TemplateListener)MemberwiseClone();
        copy.Target = map.Resolve(Target);
        copy.ObjectValue = map.Resolve(ObjectValue);
        copy._boundTo = null;
        copy._call = null;
        return copy;
    }

    /// <summary>Calls the method; <paramref name="value"/> reaches it only when it takes the event's value.</summary>
    internal void Invoke<T>(T value)
    {
        var call = Bind(typeof(T));
        if (call is Action<T> withValue)
            withValue(value);
        else
            (call as Action)?.Invoke();
    }

    internal void Invoke() => (Bind(null) as Action)?.Invoke();

    Delegate? Bind(Type? eventValue)
    {
        if (Target is null && !_reportedNoTarget)
        {
            _reportedNoTarget = true;
            Log.Error("Event listener: " + Component + "." + Method + " has no target object");
        }
        if (Target is not { } target || !target)
            return null;
        if (_boundTo is { } bound && bound && ReferenceEquals(bound.SceneObject, target))
            return _call;
        var type = ComponentType();
        var component = target.GetComponent(type);
        if (component is null)
        {
            Log.Error("Event listener: the object '" + target.Name + "' has no " + Component);
            return null;
        }
        _boundTo = component;
        _call = CreateCall(component, FindMethod(type, eventValue), eventValue);
        return _call;
    }

    Type ComponentType() =>
        ComponentTypes.Find(Component) ?? TypeOnTarget() ?? throw new InvalidDataException("no component type \"" + Component + "\"");

    /// <summary>A type templates do not register (a test's or a game's own component) is found among the target's components.</summary>
    Type? TypeOnTarget()
    {
        if (Target is not { } target || !target)
            return null;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var type = target.GetComponentAt(i).GetType();
            if (type.Name == Component)
                return type;
        }
        return null;
    }

    MethodInfo FindMethod(Type type, Type? eventValue)
    {
        var wanted = ParameterType(eventValue);
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (method.Name != Method || method.ReturnType != typeof(void))
                continue;
            var parameters = method.GetParameters();
            if (wanted is null ? parameters.Length == 0 : parameters.Length == 1 && parameters[0].ParameterType == wanted)
                return method;
            if (Argument == ListenerArgument.EventValue && parameters.Length == 0 && wanted is not null)
                return method;
        }
        throw new InvalidDataException($"{type.Name} has no method {Method}({wanted?.Name}) returning nothing");
    }

    Type? ParameterType(Type? eventValue) => Argument switch
    {
        ListenerArgument.EventValue => eventValue,
        ListenerArgument.Int => typeof(int),
        ListenerArgument.Float => typeof(float),
        ListenerArgument.Text => typeof(string),
        ListenerArgument.Bool => typeof(bool),
        ListenerArgument.Object => typeof(SceneObject),
        _ => null,
    };

    Delegate CreateCall(Component component, MethodInfo method, Type? eventValue)
    {
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
            return method.CreateDelegate<Action>(component);
        if (Argument == ListenerArgument.EventValue)
            return method.CreateDelegate(typeof(Action<>).MakeGenericType(eventValue!), component);
        return Argument switch
        {
            ListenerArgument.Int => Constant(method.CreateDelegate<Action<int>>(component), IntValue),
            ListenerArgument.Float => Constant(method.CreateDelegate<Action<float>>(component), FloatValue),
            ListenerArgument.Text => Constant(method.CreateDelegate<Action<string?>>(component), TextValue),
            ListenerArgument.Bool => Constant(method.CreateDelegate<Action<bool>>(component), BoolValue),
            _ => Constant(method.CreateDelegate<Action<SceneObject?>>(component), ObjectValue),
        };
    }

    static Action Constant<TArgument>(Action<TArgument> call, TArgument argument) => () => call(argument);
}
