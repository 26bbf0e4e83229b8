using Tovra.Platform.Engine;

namespace Tovra.Host.UI.Components;

/// <summary>Marks an image whose picture depends on the player's language, for the code that switches languages; it does nothing itself.</summary>
public sealed class LanImage : Component;
