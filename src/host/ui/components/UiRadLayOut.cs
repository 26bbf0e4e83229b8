using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Fans its active children out along an arc: neighbours <see cref="angle"/> degrees apart on a circle of
/// <see cref="radius"/>, the middle slot at the origin and the ends dropping below it. The slots are counted
/// over all children, so an inactive child keeps its slot's room. It lays out again whenever its children change.
/// </summary>
public sealed class UiRadLayOut : Behaviour
{
    const float ToRadians = MathF.PI / 180f;

    // Lower-case: templates know the fields by these names.
    public float radius = 1f;
    public float angle;

    protected override void Start() => UpdatePos();

    protected override void OnChildrenChanged() => UpdatePos();

    public void UpdatePos()
    {
        var node = Node;
        int slots = node.ChildCount;
        int placed = 0;
        for (int i = 0; i < slots; i++)
        {
            var child = node.GetChild(i);
            if (!child.SceneObject.ActiveSelf)
                continue;
            float a = (angle * placed - angle * (slots - 1) / 2f) * ToRadians;
            child.LocalPosition = new Vector3(radius * MathF.Sin(a), -(radius - MathF.Abs(radius * MathF.Cos(a))), 0f);
            placed++;
        }
    }
}
