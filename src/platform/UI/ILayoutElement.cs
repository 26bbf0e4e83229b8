namespace Tovra.Platform.UI;

/// <summary>
/// Something that tells the layout system how big it wants to be. The inputs are computed horizontally
/// first (children before parents), then vertically. A negative size means "no opinion".
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>When several elements on one object answer, the highest priority wins.</summary>
    int LayoutPriority { get; }
}
