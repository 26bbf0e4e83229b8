using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;
using Tovra.Host.LuaHost;

namespace Tovra.Host.UI.Components;

/// <summary>A click closes the window: the nearest <see cref="LuaComponent"/> at or above the element has its table's "CloseUi" called.</summary>
public sealed class CloseUi : Behaviour, IPointerClickHandler
{
    /// <summary>Taken when the component starts.</summary>
    [NotCloned] public LuaComponent? luaComponent;

    protected override void Start() => luaComponent = SceneObject.GetComponentInParent<LuaComponent>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (luaComponent)
            luaComponent!.CallCloseUi();
    }
}
