using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;

namespace Tovra.Host.UI.Components;

/// <summary>
/// A text that follows the nearest toggle. While on: colour <see cref="yes"/>, font <see cref="fontYes"/> when
/// set, size <see cref="sizeYes"/> when above 0, moved by the offset, and an <see cref="OutlineEx"/> on the object
/// in <see cref="outlineColor"/> and <see cref="outlineWidth"/>. While off: the colour, font, size, place and
/// outline the text had when the component started.
/// </summary>
public sealed class ToggleText : ToggleFollower
{
    public Color yes = Color.White;
    public Font? fontYes;
    public int sizeYes;
    public Color outlineColor = Color.Black;
    public float outlineWidth = 1f;

    public Color no { get; private set; }

    public Font? fontNo { get; private set; }

    public int sizeNo { get; private set; }

    public TextElement? text { get; private set; }

    public OutlineEx? outline { get; private set; }

    public Color outlineColorOld { get; private set; }

    public float outlineWidthOld { get; private set; }

    protected override void Remember(bool firstStart)
    {
        text = GetComponent<TextElement>();
        outline = GetComponent<OutlineEx>();
        if (!firstStart)
            return;
        if (text is not null)
            (no, fontNo, sizeNo) = (text.Color, text.Font, text.FontSize);
        if (outline is not null)
            (outlineColorOld, outlineWidthOld) = (outline.OutlineColor, outline.OutlineWidth);
    }

    protected override void Show(bool on)
    {
        if (text is { } shown && shown)
        {
            shown.Color = on ? yes : no;
            if ((on ? fontYes : fontNo) is { } font)
                shown.Font = font;
            if ((on ? sizeYes : sizeNo) is > 0 and var size)
                shown.FontSize = size;
        }
        if (outline is { } edge && edge)
            (edge.OutlineColor, edge.OutlineWidth) = on ? (outlineColor, outlineWidth) : (outlineColorOld, outlineWidthOld);
        Place(on);
    }
}
