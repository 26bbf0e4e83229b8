using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>An image that follows the nearest toggle: colour <see cref="yes"/> and moved by the offset while on, colour <see cref="no"/> at rest while off.</summary>
public sealed class ToggleImage : ToggleFollower
{
    public Color yes = Color.White;
    public Color no = Color.White;

    public Image? image { get; private set; }

    protected override void Remember(bool firstStart) => image = GetComponent<Image>();

    protected override void Show(bool on)
    {
        if (image is { } shown && shown)
            shown.Color = on ? yes : no;
        Place(on);
    }
}
