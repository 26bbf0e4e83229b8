/*
 * Adds the six text components to the component registry through one Register call; a further
 * component needs its own line there to become usable in templates.
 */
using Tovra.Platform.Assets.Templates;

namespace Tovra.Host.UI.Text;

/// <summary>Makes the rich text components nameable in templates.</summary>
public static class RichTextComponentTypes
{
    public static void Register()
    {
        ComponentTypes.Register<InlineText>();
        ComponentTypes.Register<UiPrinter>();
        ComponentTypes.Register<TextUnderline>();
        ComponentTypes.Register<TextFit>();
        ComponentTypes.Register<TextSpacing>();
        ComponentTypes.Register<ArtNumText>();
    }
}
