using Tovra.Platform.Assets.Templates;

namespace Tovra.Platform.Text;

/// <summary>Makes the text components nameable in templates.</summary>
public static class TextComponentTypes
{
    public static void Register()
    {
        ComponentTypes.Register<TextElement>();
        ComponentTypes.Register<InputField>();
    }
}
