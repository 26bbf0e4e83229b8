using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Events;

namespace Tovra.Platform.UI;

/// <summary>
/// A sprite drawn over the rectangle: simple, sliced by its borders, or filled. With an
/// <see cref="AlphaHitThreshold"/> above 0 only the sprite's pixels at least that opaque take hits.
/// </summary>
public sealed class Image : Graphic, ILayoutElement, ICastFilter
{
    Sprite? _sprite;
    ImageType _type;
    bool _preserveAspect;
    bool _fillCenter = true;
    FillMethod _fillMethod;
    float _fillAmount = 1f;
    int _fillOrigin;

    public Sprite? Sprite
    {
        get => _sprite;
        set => SetMeshValue(ref _sprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set => SetMeshValue(ref _type, value);
    }

    /// <summary>Simple images keep the sprite's width to height ratio, centred on the pivot.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetMeshValue(ref _preserveAspect, value);
    }

    /// <summary>Sliced images draw their middle part.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => SetMeshValue(ref _fillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => SetMeshValue(ref _fillMethod, value);
    }

    /// <summary>0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => SetMeshValue(ref _fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>0: fill from the left or bottom edge; 1: from the right or top edge.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => SetMeshValue(ref _fillOrigin, value);
    }

    /// <summary>The least sprite alpha (0 to 1) a hit needs; 0 lets the whole rectangle take hits.</summary>
    public float AlphaHitThreshold { get; set; }

    public bool IsCastLocationValid(Vector2 screenPoint, Camera? camera)
    {
        if (AlphaHitThreshold <= 0f || !HasSprite)
            return true;
        return UiSpace.ScreenPointToLocal(RectNode, screenPoint, camera, out var local)
            && SpriteAlphaHitTest.AlphaAt(_sprite!, RectNode.Rect, local) >= AlphaHitThreshold;
    }

    public override Texture2D? MainTexture => _sprite is { } sprite && sprite ? sprite.Texture : null;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            float spritePixels = _sprite is { } sprite && sprite ? sprite.PixelsPerUnit : 100f;
            float reference = Canvas is { } canvas ? canvas.ReferencePixelsPerUnit : 100f;
            return reference > 0f ? spritePixels / reference : 1f;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is not { } sprite || !sprite)
            return;
        var size = sprite.Rect.Size / PixelsPerUnit;
        var rect = RectNode;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = size;
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public float MinWidth => _type == ImageType.Sliced && HasSprite ? (_sprite!.Border.X + _sprite.Border.Z) / PixelsPerUnit : 0f;
    public float PreferredWidth => HasSprite ? _sprite!.Rect.Width / PixelsPerUnit : 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => _type == ImageType.Sliced && HasSprite ? (_sprite!.Border.Y + _sprite.Border.W) / PixelsPerUnit : 0f;
    public float PreferredHeight => HasSprite ? _sprite!.Rect.Height / PixelsPerUnit : 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    bool HasSprite => _sprite is { } sprite && sprite;

    protected override void OnPopulateMesh(VertexList vertices)
    {
        var rect = RectNode.Rect;
        if (!HasSprite)
        {
            base.OnPopulateMesh(vertices);
            return;
        }
        var uv = _sprite!.TextureRect;
        switch (_type)
        {
            case ImageType.Sliced when _sprite.Border != Vector4.Zero:
                ImageMeshes.AddSliced(vertices, rect, _sprite, PixelsPerUnit, _fillCenter, Color);
                break;
            case ImageType.Filled:
                ImageMeshes.AddFilled(vertices, rect, uv, _fillMethod, _fillOrigin, _fillAmount, Color);
                break;
            default:
                vertices.AddRect(_preserveAspect ? ImageMeshes.FitAspect(rect, _sprite.Rect.Size, RectNode.Pivot) : rect, uv, Color);
                break;
        }
    }

    void SetMeshValue<T>(ref T field, T value)
    {
        if (Change(ref field, value))
            SetAllDirty();
    }
}
