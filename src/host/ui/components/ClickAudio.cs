using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Controls;
using Tovra.Platform.UI.Events;
using Tovra.Host.App;

namespace Tovra.Host.UI.Components;

/// <summary>
/// The click sound of an element. The host never plays it: a click hands <see cref="audioClip"/> to the scripts,
/// whose "OnMisc" receives ["ClickAudio", clip]. A click on a button that is disabled or not interactable is silent.
/// </summary>
public sealed class ClickAudio : Behaviour, IPointerClickHandler
{
    public const string Message = "ClickAudio";

    public AudioClip? audioClip;

    /// <summary>The button on the same object, taken when the component starts.</summary>
    public Button? button { get; private set; }

    protected override void Start() => button = GetComponent<Button>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (button is not { } pressed || !pressed || pressed.Enabled && pressed.IsInteractable())
            CallPlayAudio();
    }

    public void CallPlayAudio()
    {
        if (audioClip is { } clip && clip)
            GameMgr.Instance?.CallMisc([Message, clip]);
    }
}
