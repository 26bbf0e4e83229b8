namespace Tovra.Platform.UI;

/// <summary>Something that sets rectangle sizes or positions: parents are driven before their children, horizontally first.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children (a layout group). A rectangle whose parent is one is laid out by that parent.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that only drives its own rectangle (a size fitter).</summary>
public interface ILayoutSelfController : ILayoutController
{
}
