using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;

namespace Tovra.Platform.Animation;

/// <summary>
/// The floats clips can key, by component name and property name. The engine registers its nodes', graphics'
/// and canvas groups' properties; another component becomes animatable with one <see cref="Register{T}"/> per property.
/// </summary>
public static class AnimatableProperties
{
    static readonly Dictionary<(string Component, string Property), AnimatableProperty> ByName = [];

    static AnimatableProperties()
    {
        RegisterVector3<Node>("Node", "localPosition", static n => n.LocalPosition, static (n, v) => n.LocalPosition = v);
        RegisterVector3<Node>("Node", "localScale", static n => n.LocalScale, static (n, v) => n.LocalScale = v);
        Register<Node>("Node", "localEulerAngles.z", static n => TurnAboutZ(n.LocalRotation),
            static (n, degrees) => n.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f));
        Register<RectNode>("RectNode", "anchoredPosition.x", static r => r.AnchoredPosition.X,
            static (r, x) => r.AnchoredPosition = new Vector2(x, r.AnchoredPosition.Y));
        Register<RectNode>("RectNode", "anchoredPosition.y", static r => r.AnchoredPosition.Y,
            static (r, y) => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y));
        Register<RectNode>("RectNode", "sizeDelta.x", static r => r.SizeDelta.X,
            static (r, x) => r.SizeDelta = new Vector2(x, r.SizeDelta.Y));
        Register<RectNode>("RectNode", "sizeDelta.y", static r => r.SizeDelta.Y,
            static (r, y) => r.SizeDelta = new Vector2(r.SizeDelta.X, y));
        RegisterColor<Graphic>("Graphic", "color", static g => g.Color, static (g, c) => g.Color = c);
        Register<CanvasGroup>("CanvasGroup", "alpha", static g => g.Alpha, static (g, alpha) => g.Alpha = alpha);
    }

    /// <summary>Makes a float of <typeparamref name="T"/> (or of its subtypes) animatable as
    /// <paramref name="component"/>.<paramref name="property"/>; a second registration of the pair replaces the first.</summary>
    public static void Register<T>(string component, string property, Func<T, float> get, Action<T, float> set) where T : Component
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        ByName[(component, property)] = new AnimatableProperty(component, property, typeof(T),
            target => get((T)target), (target, value) => set((T)target, value));
    }

    /// <summary>The property, or null when none is registered under the names.</summary>
    public static AnimatableProperty? Find(string component, string property) =>
        ByName.GetValueOrDefault((component, property));

    /// <summary>Registers "name.x", "name.y" and "name.z".</summary>
    public static void RegisterVector3<T>(string component, string name, Func<T, Vector3> get, Action<T, Vector3> set) where T : Component
    {
        for (int axis = 0; axis < 3; axis++)
        {
            int index = axis;
            Register<T>(component, name + "." + "xyz"[axis], target => get(target)[index], (target, value) =>
            {
                var vector = get(target);
                vector[index] = value;
                set(target, vector);
            });
        }
    }

    /// <summary>Registers "name.r", "name.g", "name.b" and "name.a".</summary>
    public static void RegisterColor<T>(string component, string name, Func<T, Color> get, Action<T, Color> set) where T : Component
    {
        Register<T>(component, name + ".r", target => get(target).R, (target, value) => set(target, get(target) with { R = value }));
        Register<T>(component, name + ".g", target => get(target).G, (target, value) => set(target, get(target) with { G = value }));
        Register<T>(component, name + ".b", target => get(target).B, (target, value) => set(target, get(target) with { B = value }));
        Register<T>(component, name + ".a", target => get(target).A, (target, value) => set(target, get(target) with { A = value }));
    }

    /// <summary>The turn about z in degrees of a rotation that turns about z alone.</summary>
    static float TurnAboutZ(Quaternion rotation) =>
        2f * MathF.Atan2(rotation.Z, rotation.W) * 180f / MathF.PI;
}
