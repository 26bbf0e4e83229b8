namespace Tovra.Platform.Engine;

/// <summary>
/// A plain object held by a component that a clone must not share with its original: cloning the component
/// stores the copy this answers, with its references into the cloned tree resolved through the map.
/// </summary>
public interface ICloneRemapped
{
    object CloneFor(CloneMap map);
}
