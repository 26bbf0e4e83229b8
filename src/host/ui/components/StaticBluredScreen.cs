using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;

namespace Tovra.Host.UI.Components;

/// <summary>
/// A still, blurred picture of the screen behind a popup: <see cref="Capture"/> takes the next frame as shown,
/// blurred by <see cref="blurWidth"/> screen pixels into a texture <see cref="downSample"/> times smaller each
/// way, and shows it in the raw image of its object once it was drawn (the raw image stays hidden until then,
/// so it never shows in its own picture). <see cref="Release"/> frees the picture.
/// </summary>
public sealed class StaticBluredScreen : Behaviour
{
    // Lower-case: templates know the fields by these names.
    public float blurWidth = 8f;
    public int downSample = 4;

    [NotCloned] RenderTexture? _picture;
    [NotCloned] int _drawnAt;

    /// <summary>True once the captured picture is drawn and shown.</summary>
    [field: NotCloned]
    public bool captured { get; private set; }

    /// <summary>The picture being captured or shown, or null.</summary>
    public RenderTexture? picture => _picture;

    public void Capture()
    {
        if (GetComponent<RawImage>() is not { } raw)
        {
            Log.Error("StaticBluredScreen on '" + Name + "' has no RawImage to show the screen in");
            return;
        }
        var screen = Engine.Current.Application;
        int reduce = Math.Max(1, downSample);
        int width = Math.Max(1, screen.ScreenWidth / reduce);
        int height = Math.Max(1, screen.ScreenHeight / reduce);
        if (_picture is not { } reused || !reused || reused.Width != width || reused.Height != height)
        {
            Release();
            _picture = new RenderTexture(width, height, "StaticBluredScreen");
        }
        raw.Enabled = false;
        captured = false;
        _drawnAt = _picture.Version + 1;
        _picture.CaptureFrame(ImageBlur.CreateMaterial(blurWidth));
    }

    protected override void LateUpdate()
    {
        if (captured || _picture is not { } picture || !picture || picture.Version < _drawnAt)
            return;
        if (GetComponent<RawImage>() is { } raw)
        {
            raw.Texture = picture.Texture;
            raw.Enabled = true;
        }
        captured = true;
    }

    public void Release()
    {
        captured = false;
        if (GetComponent<RawImage>() is { } raw && _picture is { } shown && ReferenceEquals(raw.Texture, shown.Texture))
            raw.Texture = null;
        if (_picture is { } picture && picture)
            Destroy(picture);
        _picture = null;
    }

    protected override void OnDestroy() => Release();
}
