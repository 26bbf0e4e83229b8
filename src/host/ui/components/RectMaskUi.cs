using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Shows the edge images of a scroll view while content lies beyond an edge: an edge's image shows once the
/// content reaches past that edge of the view by more than the edge's threshold (world units). Edges of an axis
/// the view does not scroll stay hidden.
/// </summary>
public sealed class RectMaskUi : Behaviour
{
    // World corners: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.
    const int BottomLeft = 0;
    const int TopRight = 2;

    // Lower-case, misspellings included: templates know the fields by these names.
    public Image? topIamge;
    public float top;
    public Image? bottomIamge;
    public float bottom;
    public Image? leftImage;
    public float left;
    public Image? rightImage;
    public float right;
    public RectNode? content;

    [field: NotCloned]
    public ScrollView? sr { get; private set; }

    [field: NotCloned]
    public bool init { get; private set; }

    [NotCloned] readonly Vector3[] contentCorner = new Vector3[4];
    [NotCloned] readonly Vector3[] srCorner = new Vector3[4];

    protected override void Start()
    {
        sr = GetComponent<ScrollView>();
        if (sr is null)
            return;
        if (!sr.Vertical)
        {
            Show(topIamge, false);
            Show(bottomIamge, false);
        }
        if (!sr.Horizontal)
        {
            Show(leftImage, false);
            Show(rightImage, false);
        }
        sr.OnValueChanged.AddListener(_ => ShowEdges());
    }

    protected override void Update()
    {
        if (init || sr is null)
            return;
        init = true;
        ShowEdges();
    }

    void ShowEdges()
    {
        if (sr is not { } view || !view || content is not { } inner || !inner)
            return;
        inner.GetWorldCorners(contentCorner);
        view.SceneObject.EnsureRectNode().GetWorldCorners(srCorner);
        if (view.Vertical)
        {
            Show(topIamge, contentCorner[TopRight].Y - srCorner[TopRight].Y > top);
            Show(bottomIamge, srCorner[BottomLeft].Y - contentCorner[BottomLeft].Y > bottom);
        }
        if (view.Horizontal)
        {
            Show(leftImage, srCorner[BottomLeft].X - contentCorner[BottomLeft].X > left);
            Show(rightImage, contentCorner[TopRight].X - srCorner[TopRight].X > right);
        }
    }

    static void Show(Image? edge, bool shown)
    {
        if (edge is { } image && image)
            image.SceneObject.SetActive(shown);
    }
}
