/*
 * Polls the text's cached generator each frame and rebuilds all underlines when the layout has
 * changed in length. Start looks up the text and the canvas that Update, Rebuild and GetWidth rely
 * on. Rebuild turns the laid-out lines into child images, each with a texture of its own, and
 * stores image and properties at the same index of two lists. The pointer handlers use those lists
 * to repaint the textures without a rebuild.
 */
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Events;

namespace Tovra.Host.UI.Text;

/// <summary>
/// Draws an underline under every line of the text element on its object, as child images named "underline_" and
/// the line's number, rebuilt when the text's character count changes; pressing dims them to 70 % alpha.
/// </summary>
public sealed class TextUnderline : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private const string LinePrefix = "underline_";
    private const float PressedAlpha = 0.7f;

    /// <summary>Added to each underline's y.</summary>
    public float yOffset;

    [NotCloned] private TextElement? _text;
    /// <summary>
    /// Character count at the last rebuild. A change that keeps the count, such as a new colour, is
    /// not noticed by Update and needs ReInit.
    /// </summary>
    [NotCloned] private int _curCharacterCount;
    [NotCloned] private readonly List<Image> _lines = [];
    [NotCloned] private readonly List<UnderlineProperty> _properties = [];
    [NotCloned] private bool _isInitUnderline;
    [NotCloned] private Canvas? canvasTransform;

    /// <summary>Kept for callers that hand one in; the underline never calls it.</summary>
    public Action? ClickEvent { get; set; }

    /// <summary>The underline images, one per line of the last rebuild.</summary>
    public IReadOnlyList<Image> Lines => _lines;

    /// <summary>Rebuilds the underlines on the next frame that has lines.</summary>
    public void ReInit() => _isInitUnderline = false;

    public void OnPointerDown(PointerEventData eventData) => SetAlpha(PressedAlpha);

    public void OnPointerUp(PointerEventData eventData) => SetAlpha(1f);

    protected override void Start()
    {
        canvasTransform = GetComponentInParent<Canvas>();
        _text = GetComponent<TextElement>();
    }

    protected override void Update()
    {
        if (_text is not { } text || !text)
            return;
        var generator = text.CachedTextGenerator;
        if (!_isInitUnderline)
        {
            // No lines means there is no layout to measure yet; the flag stays false, so the next
            // frame tries again.
            if (generator.LineCount == 0)
                return;
            _isInitUnderline = true;
            _curCharacterCount = generator.CharacterCount;
            Rebuild(text, generator);
        }
        else if (generator.CharacterCount != _curCharacterCount)
        {
            _curCharacterCount = generator.CharacterCount;
            Rebuild(text, generator);
        }
    }

    /// <summary>Width in canvas units from character <paramref name="idx"/> to where its line wraps, or to the text's end.</summary>
    public float GetWidth(int idx, ReadOnlySpan<TextCharacterInfo> info)
    {
        if (canvasTransform is not { } canvas || !canvas)
            return 0f;
        int last = info.Length - 1;
        // With fewer than two characters after idx the width is 0, which makes Rebuild skip the
        // line.
        if (idx >= last - 1)
            return 0f;
        float x0 = info[idx].CursorPos.X;
        // A cursor x that falls from one character to the next marks a wrap. With x values 0, 10,
        // 20, 0, 10, idx 0 and scale factor 2, the fall comes after 20, so the width is (20 - 0) /
        // 2 = 10.
        for (int j = idx; j < last; j++)
        {
            if (info[j].CursorPos.X > info[j + 1].CursorPos.X)
                return (info[j].CursorPos.X - x0) / canvas.ScaleFactor;
        }
        return (info[last].CursorPos.X - x0) / canvas.ScaleFactor;
    }

    private void Rebuild(TextElement text, TextGenerator generator)
    {
        // Every child of the node goes, whoever made it, so other content must not be parented
        // here. Counting down keeps the remaining indexes valid if a child leaves the list at
        // once.
        for (int i = Node.ChildCount - 1; i >= 0; i--)
            Destroy(Node.GetChild(i).SceneObject);
        _lines.Clear();
        _properties.Clear();
        // Without a live canvas GetWidth returns 0, so no line gets an image.
        float scale = canvasTransform is { } canvas && canvas ? canvas.ScaleFactor : 1f;
        var pivot = PivotOf(text.Alignment);
        bool centred = text.Alignment is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter;
        bool right = text.Alignment is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight;
        var characters = generator.Characters;
        var lines = generator.Lines;
        for (int i = 0; i < lines.Length; i++)
        {
            var first = characters[lines[i].StartCharIdx];
            var property = new UnderlineProperty
            {
                _color = text.Color,
                _height = Math.Max(1, text.FontSize / 10),
                _width = GetWidth(lines[i].StartCharIdx, characters),
                _position = new Vector3(first.CursorPos.X, yOffset + first.CursorPos.Y - lines[i].Height, 0f),
                _privot = pivot,
            };
            int width = (int)property._width, height = (int)property._height;
            if (width < 1 || height < 1)
            {
                Log.Warning("Underline " + i + " of '" + SceneObject.Name + "' is narrower than a pixel; the line has none");
                continue;
            }
            // This x is where the pivot lands: the underline's middle when centred, its right end
            // when right-aligned, otherwise its left end.
            float x = centred ? 0f : right ? property._position.X + property._width : property._position.X;
            var image = CreateLine(i, property, width, height);
            // The division also covers yOffset: an offset of 4 at scale factor 2 moves the
            // underline by 2.
            image.RectNode.AnchoredPosition = new Vector2(x, property._position.Y) / scale;
            _lines.Add(image);
            _properties.Add(property);
        }
    }

    private Image CreateLine(int index, UnderlineProperty property, int width, int height)
    {
        var line = new SceneObject(LinePrefix + index, withRectNode: true);
        line.RectNode!.SetParent(Node, false);
        var image = line.AddComponent<Image>();
        image.RectNode.Pivot = property._privot;
        // The texture has exactly the underline's size, so SetNativeSize, which needs the sprite
        // set first, gives the image its dimensions.
        var texture = new Texture2D(line.Name, width, height);
        Fill(texture, property._color);
        image.Sprite = new Sprite(line.Name, texture, new Rect(0f, 0f, width, height), Vector2.Zero, Vector4.Zero);
        image.SetNativeSize();
        return image;
    }

    private void SetAlpha(float factor)
    {
        for (int i = 0; i < _lines.Count; i++)
        {
            // The factor applies to the stored colour, not to the current pixels, so repeated
            // presses don't add up: alpha 0.5 becomes 0.35 when pressed and 0.5 again on release.
            if (_lines[i] is { } image && image && image.Sprite?.Texture is { } texture)
                Fill(texture, _properties[i]._color with { A = _properties[i]._color.A * factor });
        }
    }

    private static void Fill(Texture2D texture, Color color)
    {
        Color32 c = color;
        var pixels = texture.Pixels;
        // Four bytes make one pixel, in the order red, green, blue, alpha; Apply follows once all
        // of them are written.
        for (int p = 0; p < pixels.Length; p += 4)
        {
            pixels[p] = c.R;
            pixels[p + 1] = c.G;
            pixels[p + 2] = c.B;
            pixels[p + 3] = c.A;
        }
        texture.Apply();
    }

    /// <summary>
    /// Pivot x runs 0, 0.5, 1 from left to right and y runs 0, 0.5, 1 from lower to upper. The x
    /// values must agree with the position Rebuild picks for the same alignment.
    /// </summary>
    private static Vector2 PivotOf(TextAnchor alignment) => alignment switch
    {
        TextAnchor.UpperLeft => new(0f, 1f),
        TextAnchor.UpperCenter => new(0.5f, 1f),
        TextAnchor.UpperRight => new(1f, 1f),
        TextAnchor.MiddleLeft => new(0f, 0.5f),
        TextAnchor.MiddleCenter => new(0.5f, 0.5f),
        TextAnchor.MiddleRight => new(1f, 0.5f),
        TextAnchor.LowerLeft => new(0f, 0f),
        TextAnchor.LowerCenter => new(0.5f, 0f),
        TextAnchor.LowerRight => new(1f, 0f),
        _ => Vector2.Zero,
    };
}
