/*
 * Hands the host's UI component types, one generic call each, to the engine's template registry,
 * and lets the rich text components register themselves through their own class. It creates no
 * component and keeps no state; the types only become known to the registry. A new component that
 * templates should name needs its own line here, while a static helper such as LayerCanvas cannot
 * have one, since C# forbids static classes as type arguments.
 */
using Tovra.Platform.Assets.Templates;

namespace Tovra.Host.UI.Components;

/// <summary>Makes the host's own UI components nameable in templates.</summary>
public static class HostComponentTypes
{
    /// <summary>
    /// Must run before a template that names one of these types is read. Nothing is caught here, so
    /// an exception from one call leaves the types after it unregistered.
    /// </summary>
    public static void Register()
    {
        ComponentTypes.Register<OutlineEx>();
        ComponentTypes.Register<Gradient>();
        ComponentTypes.Register<ScriptArgs>();
        ComponentTypes.Register<AttachArgs>();
        ComponentTypes.Register<HelpArgs>();
        ComponentTypes.Register<BtnHelpArgs>();
        // Marker types without behaviour are registered too, because templates place them for
        // other code to find.
        ComponentTypes.Register<ModifyAlpha>();
        // Registered apart from the engine's InputField because it is a distinct type, though it
        // adds no members.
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
        ComponentTypes.Register<UiDoMove>();
        ComponentTypes.Register<UiMove>();
        ComponentTypes.Register<UiScale>();
        ComponentTypes.Register<UiRotate>();
        ComponentTypes.Register<UiRadLayOut>();
        ComponentTypes.Register<FollowPosition>();
        ComponentTypes.Register<MaxSize>();
        ComponentTypes.Register<HideDelayShow>();
        ComponentTypes.Register<EffectLayer>();
        ComponentTypes.Register<SetEffectLayer>();
        ComponentTypes.Register<SetUiLayer>();
        ComponentTypes.Register<ImageBlurChange>();
        ComponentTypes.Register<ScrollBlurMask>();
        ComponentTypes.Register<RectMaskUi>();
        ComponentTypes.Register<LanImage>();
        ComponentTypes.Register<LanText>();
        ComponentTypes.Register<StaticBluredScreen>();
        ComponentTypes.Register<StaticBluredStart>();
        ComponentTypes.Register<BlurEffect>();
        ComponentTypes.Register<RapidBlurEffect>();
        ComponentTypes.Register<ParticleMask>();
        ComponentTypes.Register<UIParticleSystem>();
        ComponentTypes.Register<NestedScrollRect>();
    }
}
