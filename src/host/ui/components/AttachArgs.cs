using Tovra.Platform.Engine;

namespace Tovra.Host.UI.Components;

/// <summary>Three slots for objects a script attaches to this one (an effect, a badge, a model).</summary>
public sealed class AttachArgs : Component
{
    // Lower-case: scripts and templates know the slots by these names.
    public SceneObject? obj1;
    public SceneObject? obj2;
    public SceneObject? obj3;
}
