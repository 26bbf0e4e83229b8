namespace Tovra.Platform.UI.Events;

/// <summary>The pointer buttons, numbered as the engine's input numbers them.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
