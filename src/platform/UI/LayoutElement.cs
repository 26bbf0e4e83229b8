/*
 * Holds hand-set sizes for one object, which layout code reads through ILayoutElement. Each setter
 * goes through Set, which stores a changed value and has SetDirty mark the surrounding layout for
 * a rebuild. The values are plain inputs, so the two calculation methods have nothing to compute.
 */
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>Sizes set by hand for the layout system; -1 leaves a value to other elements. Its priority (1) beats graphics' (0).</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    bool _ignoreLayout;
    /// <summary>
    /// A negative value counts as no opinion and LayoutUtility skips it, while 0 is a real request
    /// that can override elements of lower priority.
    /// </summary>
    float _minWidth = -1f;
    float _minHeight = -1f;
    float _preferredWidth = -1f;
    float _preferredHeight = -1f;
    float _flexibleWidth = -1f;
    float _flexibleHeight = -1f;
    int _layoutPriority = 1;

    /// <summary>The parent's layout group leaves this rectangle alone.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>
    /// An equal value returns early, so assigning the same size again queues no rebuild.
    /// </summary>
    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    /// <summary>
    /// Does not check whether the component is enabled, so OnDisable can use it too: the layout
    /// then has to be redone without these values.
    /// </summary>
    void SetDirty()
    {
        if (IsAttached && SceneObject.RectNode is { } rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();
}
