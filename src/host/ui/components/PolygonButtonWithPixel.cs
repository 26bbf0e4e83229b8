using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Events;

namespace Tovra.Host.UI.Components;

/// <summary>
/// A regular polygon (or a ring of width <see cref="thickness"/>) of <see cref="sides"/> sides that fills the
/// smaller side of its rectangle, each vertex's radius scaled by <see cref="VerticesDistances"/>. It takes
/// clicks only inside the polygon, and runs <see cref="_ClickEvent"/> on each. It is drawn only with
/// <see cref="_isShowUI"/>; otherwise it is an invisible button of that shape.
/// </summary>
public sealed class PolygonButtonWithPixel : Graphic, ICastFilter, IPointerClickHandler
{
    static readonly Vector2[] QuadUvs = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)];

    // Names as scenes and templates write them.
    public bool fill = true;
    public float thickness = 5f;
    public int sides = 3;
    public float rotation;
    public float[] VerticesDistances = new float[3];
    public bool _isShowUI;
    public CallbackEvent _ClickEvent = new();

    /// <summary>The smaller of the rectangle's width and height, refreshed every frame.</summary>
    public float size { get; private set; }

    public void DrawPolygon(int sides) => DrawPolygon(sides, Ones(sides));

    public void DrawPolygon(int sides, float[] distances) => DrawPolygon(sides, distances, 0f);

    public void DrawPolygon(int sides, float[] distances, float rotation)
    {
        this.sides = sides;
        VerticesDistances = distances;
        this.rotation = rotation;
        SetVerticesDirty();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            _ClickEvent.Invoke();
    }

    public bool IsCastLocationValid(Vector2 screenPoint, Camera? camera)
    {
        try
        {
            if (!UiSpace.ScreenPointToLocal(RectNode, screenPoint, camera, out var local))
                return false;
            for (int i = 0; i <= sides; i++)
            {
                Corners(i, out var previousOuter, out var outer, out _, out var inner);
                if (StrictlyInside(local, previousOuter, outer, inner))
                    return true;
            }
            return false;
        }
        catch (Exception e)
        {
            Log.Error("PolygonButtonWithPixel on '" + Name + "': the hit test failed, the point counts as a hit: " + e.Message);
            return true;
        }
    }

    protected override void Update()
    {
        var rect = RectNode.Rect;
        float smaller = MathF.Min(rect.Width, rect.Height);
        float clamped = Math.Clamp(thickness, 0f, smaller / 2f);
        if (smaller == size && clamped == thickness)
            return;
        size = smaller;
        thickness = clamped;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexList vertices)
    {
        if (!_isShowUI)
            return;
        Color32 color = Color;
        for (int i = 0; i <= sides; i++)
        {
            Corners(i, out var previousOuter, out var outer, out var previousInner, out var inner);
            vertices.AddQuad(Vertex(previousOuter, color, 0), Vertex(outer, color, 1), Vertex(inner, color, 2), Vertex(previousInner, color, 3));
        }
    }

    protected override void OnDestroy() => _ClickEvent.RemoveAllListeners();

    /// <summary>The outer and inner vertices of step <paramref name="i"/> and of the step before it (the origin before the first).</summary>
    void Corners(int i, out Vector2 previousOuter, out Vector2 outer, out Vector2 previousInner, out Vector2 inner)
    {
        previousOuter = previousInner = Vector2.Zero;
        if (i > 0)
            Vertex(i - 1, out previousOuter, out previousInner);
        Vertex(i, out outer, out inner);
    }

    void Vertex(int i, out Vector2 outer, out Vector2 inner)
    {
        var distances = Distances();
        float angle = (360f / sides * i + rotation) * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float reach = RectNode.Pivot.X * size * distances[i];
        outer = -reach * direction;
        inner = fill ? Vector2.Zero : (thickness - reach) * direction;
    }

    /// <summary>The radius factors, first made <see cref="sides"/> + 1 long (all ones when they were not) with the last equal to the first.</summary>
    float[] Distances()
    {
        if (VerticesDistances is null || VerticesDistances.Length != sides + 1)
            VerticesDistances = Ones(sides);
        VerticesDistances[^1] = VerticesDistances[0];
        return VerticesDistances;
    }

    static float[] Ones(int sides)
    {
        var ones = new float[Math.Max(0, sides) + 1];
        Array.Fill(ones, 1f);
        return ones;
    }

    static UiVertex Vertex(Vector2 position, Color32 color, int corner) => new(new Vector3(position, 0f), color, QuadUvs[corner]);

    /// <summary>Whether <paramref name="p"/> lies on the inner side of all three edges of the triangle; a point on an edge does not.</summary>
    static bool StrictlyInside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float ab = Cross(b - a, p - a);
        float bc = Cross(c - b, p - b);
        float ca = Cross(a - c, p - c);
        return ab > 0f && bc > 0f && ca > 0f || ab < 0f && bc < 0f && ca < 0f;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
