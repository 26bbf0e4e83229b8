using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;
using Tovra.Host.App;

namespace Tovra.Host.UI.Components;

/// <summary>
/// A click on the button asks the scripts for help text <see cref="helpId"/> shown at the button:
/// "OnMisc" receives ["ShowBtnHelp", helpId, the button's object].
/// </summary>
public sealed class BtnHelpArgs : Behaviour, IPointerClickHandler
{
    public const string Message = "ShowBtnHelp";

    public int helpId;

    public void OnPointerClick(PointerEventData eventData) => GameMgr.Instance?.CallMisc([Message, helpId, SceneObject]);
}
