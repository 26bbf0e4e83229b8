using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;
using Tovra.Host.LuaHost;

namespace Tovra.Host.UI.Components;

/// <summary>A click closes the window: the nearest <see cref="LuaComponent"/> at or above the object, taken when the component starts, hears "CloseUi".</summary>
public sealed class CloseUi : Behaviour, IPointerClickHandler
{
    public LuaComponent? luaComponent { get; private set; }

    protected override void Start() => luaComponent = GetComponentInParent<LuaComponent>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (luaComponent is { } window && window)
            window.CallCloseUi();
    }
}
