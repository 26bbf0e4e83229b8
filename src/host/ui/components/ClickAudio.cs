using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Controls;
using Tovra.Platform.UI.Events;
using Tovra.Host.App;

namespace Tovra.Host.UI.Components;

/// <summary>
/// The click sound of an element: a click hands <see cref="audioClip"/> to the scripts, whose "OnMisc"
/// receives ["ClickAudio", clip] and plays it. A button on the object that is disabled or not interactable
/// keeps it silent.
/// </summary>
public sealed class ClickAudio : Behaviour, IPointerClickHandler
{
    public const string Message = "ClickAudio";

    public AudioClip? audioClip;

    /// <summary>The button on the same object, taken when the component starts.</summary>
    [NotCloned] public Button? button;

    protected override void Start() => button = SceneObject.GetComponent<Button>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (button is not { } pressed || !pressed || (pressed.Enabled && pressed.IsInteractable()))
            CallPlayAudio();
    }

    public void CallPlayAudio()
    {
        if (audioClip)
            GameMgr.Instance?.CallMisc([Message, audioClip!]);
    }
}
