using Tovra.Platform.Text;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Text;

/// <summary>
/// A text element that does its own best fit: the largest size from the maximum down at which every character of
/// the text is laid out on a visible line (the minimum when none is), and reports the lines it shows.
/// </summary>
public sealed class TextFit : TextElement
{
    /// <summary>Lines of the last mesh's layout.</summary>
    public int VisibleLines { get; private set; }

    protected override void OnPopulateMesh(VertexList vertices)
    {
        if (ActiveFont is null)
            return;
        bool suppressed = DisableFontTextureRebuiltCallback;
        DisableFontTextureRebuiltCallback = true;
        var generator = CachedTextGenerator;
        var settings = GetGenerationSettings(PixelExtents) with { ResizeTextForBestFit = false };
        var text = Text;
        if (ResizeTextForBestFit)
        {
            for (int size = ResizeTextMaxSize; size >= ResizeTextMinSize; size--)
            {
                generator.Populate(text, settings with { FontSize = size });
                if (generator.CharacterCountVisible == text.Length)
                    break;
            }
        }
        else
        {
            generator.Populate(text, settings);
        }
        AppendGenerated(vertices, generator.Vertices, 1f / PixelsPerUnit, PixelAdjustOffset());
        DisableFontTextureRebuiltCallback = suppressed;
        VisibleLines = generator.LineCount;
    }
}
