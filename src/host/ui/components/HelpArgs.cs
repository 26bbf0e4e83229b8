using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;
using Tovra.Host.App;

namespace Tovra.Host.UI.Components;

/// <summary>A click on the element asks the scripts for help text <see cref="helpId"/>: "OnMisc" receives ["ShowHelp", helpId].</summary>
public sealed class HelpArgs : Behaviour, IPointerClickHandler
{
    public const string Message = "ShowHelp";

    public int helpId;

    public void OnPointerClick(PointerEventData eventData) => GameMgr.Instance?.CallMisc([Message, helpId]);
}
