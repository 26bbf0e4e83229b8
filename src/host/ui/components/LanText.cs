using Tovra.Platform.Engine;

namespace Tovra.Host.UI.Components;

/// <summary>Marks a text whose words depend on the player's language, for the code that switches languages; it does nothing itself.</summary>
public sealed class LanText : Component;
