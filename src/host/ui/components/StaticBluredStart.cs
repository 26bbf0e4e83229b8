using Tovra.Platform.Engine;

namespace Tovra.Host.UI.Components;

/// <summary>Captures the blurred screen of the <see cref="StaticBluredScreen"/> on its object when it starts, so a popup comes up over its own still background.</summary>
public sealed class StaticBluredStart : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<StaticBluredScreen>() is { } screen)
            screen.Capture();
        else
            Log.Warning("StaticBluredStart on '" + Name + "' has no StaticBluredScreen to capture with");
    }
}
