/*
 * Resizes its own rectangle on each axis whose fit mode is not unconstrained, taking the size from
 * LayoutUtility when the SetLayout methods run. Changing a mode or enabling the component only
 * marks the rectangle for a rebuild; nothing is measured at that moment.
 */
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>Sizes its own rectangle, per axis, to the minimum or preferred size of its content.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    FitMode _horizontalFit;
    FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => SetFit(ref _horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => SetFit(ref _verticalFit, value);
    }

    public void SetLayoutHorizontal() => Fit(RectAxis.Horizontal, _horizontalFit);

    public void SetLayoutVertical() => Fit(RectAxis.Vertical, _verticalFit);

    void Fit(RectAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
            return;
        var rect = SceneObject.EnsureRectNode();
        // An unconstrained axis has already returned, so whatever is not MinSize here gets the
        // preferred size.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }

    void SetFit(ref FitMode field, FitMode value)
    {
        if (field == value)
            return;
        field = value;
        SetDirty();
    }

    void SetDirty()
    {
        // A detached or inactive fitter requests nothing; OnEnable marks the rectangle later, so a
        // mode set in the meantime still takes effect.
        if (IsAttached && IsActiveAndEnabled)
            LayoutRebuilder.MarkLayoutForRebuild(SceneObject.EnsureRectNode());
    }

    protected override void Awake() => SceneObject.EnsureRectNode();

    protected override void OnEnable() => SetDirty();

    protected override void OnRectChanged() => LayoutRebuilder.MarkResized(SceneObject.EnsureRectNode());
}
