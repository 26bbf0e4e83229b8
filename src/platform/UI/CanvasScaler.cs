using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// Sets the scale factor of the root canvas on its object. Scaling with the screen size blends, on a
/// logarithmic scale, the width ratio (match 0) and the height ratio (match 1) of the screen to the
/// reference resolution, so that a match of 0.5 treats a wider and a taller screen alike.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;

    /// <summary>The fixed scale factor of <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 scales by width, 1 by height.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ScaleFactorFor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            return ScaleFactor;
        var reference = ReferenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f)
            return 1f;
        float logWidth = MathF.Log2(screenWidth / reference.X);
        float logHeight = MathF.Log2(screenHeight / reference.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Applies the scale factor to the canvas on this object for the current screen.</summary>
    public void Apply()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.IsRootCanvas)
            return;
        var app = Engine.Engine.Current.Application;
        canvas.ScaleFactor = ScaleFactorFor(app.ScreenWidth, app.ScreenHeight);
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}
