using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets.Templates;

/// <summary>
/// The component types templates may name, by the name templates write. The engine and the host register
/// their components at start-up; a template naming a type that is not registered fails its load.
/// </summary>
public static class ComponentTypes
{
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);

    public static void Register(string name, Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException(type.FullName + " is not a component type that can be added", nameof(type));
        ByName[name] = type;
    }

    public static void Register<T>() where T : Component => Register(typeof(T).Name, typeof(T));

    public static bool Unregister(string name) => ByName.Remove(name);

    public static Type? Find(string name) => ByName.GetValueOrDefault(name);
}
