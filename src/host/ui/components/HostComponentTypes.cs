using Tovra.Platform.Assets.Templates;

namespace Tovra.Host.UI.Components;

/// <summary>Makes the host's own UI components nameable in templates.</summary>
public static class HostComponentTypes
{
    public static void Register()
    {
        ComponentTypes.Register<OutlineEx>();
        ComponentTypes.Register<Gradient>();
        ComponentTypes.Register<ScriptArgs>();
        ComponentTypes.Register<AttachArgs>();
        ComponentTypes.Register<HelpArgs>();
        ComponentTypes.Register<BtnHelpArgs>();
        ComponentTypes.Register<ModifyAlpha>();
        ComponentTypes.Register<InputFieldEx>();
        Text.RichTextComponentTypes.Register();
        ComponentTypes.Register<SetDragEvent>();
        ComponentTypes.Register<ClickAudio>();
        ComponentTypes.Register<ClickEvent>();
        ComponentTypes.Register<CloseUi>();
        ComponentTypes.Register<ClickScale>();
        ComponentTypes.Register<IrregularImage>();
        ComponentTypes.Register<PolygonButtonWithPixel>();
        ComponentTypes.Register<ToggleImage>();
        ComponentTypes.Register<ToggleText>();
        ComponentTypes.Register<InputCheck>();
        ComponentTypes.Register<ScrollBarEx>();
        ComponentTypes.Register<ScrollBarBarEx>();
    }
}
