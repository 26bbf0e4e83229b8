using Tovra.Platform.UI.Events;

namespace Tovra.Platform.UI.Controls;

/// <summary>A control that calls <see cref="OnClick"/> when the left button clicks it while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public CallbackEvent OnClick { get; set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
            OnClick.Invoke();
    }

    protected override void OnDestroy() => OnClick.RemoveAllListeners();
}
