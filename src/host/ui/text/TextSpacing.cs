using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Text;

/// <summary>
/// Letter spacing for a text element: each character of a line moves <see cref="Spacing"/> times its place in the
/// line, counted from the line's left end, around its middle or from its right end as the text is aligned, so the
/// alignment holds. Lines are the text's parts between line feeds; a line feed moves with its line.
/// </summary>
public sealed class TextSpacing : MeshEffect
{
    public const string MissingTextMessage = "Missing Text component";

    public enum HorizontalAligmentType
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    /// <summary>The vertices of one line in the text's triangle list (six per character).</summary>
    public readonly struct Line
    {
        private readonly int _startVertexIndex;
        private readonly int _endVertexIndex;
        private readonly int _vertexCount;

        public Line(int startVertexIndex, int length)
        {
            _startVertexIndex = startVertexIndex;
            _endVertexIndex = startVertexIndex + 6 * length - 1;
            _vertexCount = 6 * length;
        }

        public int StartVertexIndex => _startVertexIndex;

        /// <summary>The line's last vertex (inclusive).</summary>
        public int EndVertexIndex => _endVertexIndex;

        public int VertexCount => _vertexCount;
    }

    private float _spacing = 1f;

    public float Spacing
    {
        get => _spacing;
        set
        {
            if (_spacing == value)
                return;
            _spacing = value;
            Refresh();
        }
    }

    public static HorizontalAligmentType AlignmentTypeOf(TextAnchor anchor) => anchor switch
    {
        TextAnchor.LowerLeft or TextAnchor.MiddleLeft or TextAnchor.UpperLeft => HorizontalAligmentType.Left,
        TextAnchor.LowerCenter or TextAnchor.MiddleCenter or TextAnchor.UpperCenter => HorizontalAligmentType.Center,
        _ => HorizontalAligmentType.Right,
    };

    /// <summary>
    /// How many spacings the character whose first triangle-list vertex is <paramref name="vertex"/> moves, on
    /// <paramref name="line"/>; divisions truncate toward zero as the layout counts them.
    /// </summary>
    public static float StepsOf(HorizontalAligmentType alignment, Line line, int vertex, bool lastLine)
    {
        int start = line.StartVertexIndex;
        int len = line.EndVertexIndex - start + (lastLine ? 6 : 0);
        return alignment switch
        {
            HorizontalAligmentType.Left => (vertex - start) / 6,
            HorizontalAligmentType.Center => (vertex - start) / 6 - len / 12 + (len / 6 % 2 == 0 ? 0.5f : 0f),
            _ => (vertex - len - start) / 6 + 1,
        };
    }

    public override void ModifyMesh(VertexList vertices)
    {
        if (!IsActiveAndEnabled || vertices.Count == 0)
            return;
        if (GetComponent<TextElement>() is not { } text)
        {
            Log.Error(MissingTextMessage);
            return;
        }
        var alignment = AlignmentTypeOf(text.Alignment);
        var content = text.Text.AsSpan();
        int lineCount = content.Count('\n') + 1;
        int start = 0;
        for (int l = 0; l < lineCount; l++)
        {
            int feed = content.IndexOf('\n');
            int characters = feed < 0 ? content.Length : feed;
            bool last = l == lineCount - 1;
            var line = new Line(start, characters + (last && l > 0 ? 0 : 1));
            // Each character is one quad: four mesh vertices for the six of its two triangles, all moved alike.
            for (int v = line.StartVertexIndex; v <= line.EndVertexIndex; v += 6)
            {
                int quad = v / 6;
                if (4 * quad + 4 > vertices.Count)
                    break;
                float shift = _spacing * StepsOf(alignment, line, v, last);
                for (int k = 0; k < 4; k++)
                    vertices[4 * quad + k].Position.X += shift;
            }
            start = line.EndVertexIndex + 1;
            content = feed < 0 ? [] : content[(feed + 1)..];
        }
    }
}
