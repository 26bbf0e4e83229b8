/*
 * Fills the template component registry with the UI's types through one static call. Register
 * enters the types of this namespace and its Controls one at a time, and hands over to the
 * particle and event namespaces, which each enter their own. It keeps no state itself; the result
 * lives in ComponentTypes.
 */
using Tovra.Platform.Assets.Templates;

namespace Tovra.Platform.UI;

/// <summary>Makes the UI components writable in templates under their type names.</summary>
public static class UiComponentTypes
{
    /// <summary>
    /// Nothing here scans the assembly, so a new UI component needs its own line in this list, or
    /// in the particle or event registration called from it.
    /// </summary>
    public static void Register()
    {
        ComponentTypes.Register<Canvas>();
        ComponentTypes.Register<CanvasScaler>();
        ComponentTypes.Register<Camera>();
        Particles.ParticleComponentTypes.Register();
        ComponentTypes.Register<Image>();
        ComponentTypes.Register<RawImage>();
        ComponentTypes.Register<RectMask>();
        ComponentTypes.Register<Mask>();
        ComponentTypes.Register<Shadow>();
        ComponentTypes.Register<Outline>();
        ComponentTypes.Register<LayoutElement>();
        ComponentTypes.Register<HorizontalLayoutGroup>();
        ComponentTypes.Register<VerticalLayoutGroup>();
        ComponentTypes.Register<GridLayoutGroup>();
        ComponentTypes.Register<ContentSizeFitter>();
        ComponentTypes.Register<Controls.Selectable>();
        ComponentTypes.Register<Controls.Button>();
        ComponentTypes.Register<Controls.Toggle>();
        ComponentTypes.Register<Controls.ToggleGroup>();
        ComponentTypes.Register<Controls.Slider>();
        ComponentTypes.Register<Controls.ScrollBar>();
        ComponentTypes.Register<Controls.ScrollView>();
        ComponentTypes.Register<Controls.CanvasGroup>();
        Events.EventComponentTypes.Register();
        ComponentTypes.Register<MeshRenderer>();
        ComponentTypes.Register<BlurCameraEffect>();
    }
}
