using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Platform.Particles;

/// <summary>
/// Draws the <see cref="ParticleSystem"/> on its object as one quad per particle, with its first material
/// (the default UI material when it has none) and the system's sprite, through the view the drawing order gives
/// it (the canvas's below a canvas, the main camera's elsewhere).
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    static readonly Rect WholeTexture = new(0f, 0f, 1f, 1f);

    [NotCloned] ParticleSystem? _system;

    public ParticleSystem? System => _system is { } system && system ? system : _system = GetComponent<ParticleSystem>();

    public Material MaterialForRendering => Material is { } material && material ? material : UiMaterials.Default;

    protected override void PopulateBatches(BatchSet batches)
    {
        var system = System;
        if (system is null || system.ParticleCount == 0)
            return;
        var sprite = system.Sprite is { } s && s ? s : null;
        var toScreen = system.SimulationSpace == SimulationSpace.Local ? LocalToScreen : WorldToScreen;
        var sheet = new SheetFrames(sprite is null ? WholeTexture : sprite.TextureRect, system.SheetColumns, system.SheetRows);
        float aspect = sprite is null ? 1f : sheet.Aspect(sprite.Rect);
        var vertices = batches.Vertices;
        var particles = system.Particles;
        vertices.EnsureCapacity(particles.Length * 4);
        var sizeCurve = system.SizeOverLifetime;
        var gradient = system.ColorOverLifetime;
        // The quad's axes once through the matrix; each corner is then the centre plus a blend of them.
        var axisX = Vector3.TransformNormal(Vector3.UnitX, toScreen);
        var axisY = Vector3.TransformNormal(Vector3.UnitY, toScreen);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float age = p.NormalizedAge;
            float size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(age);
            Color32 color = gradient is null ? p.StartColor : p.StartColor * gradient.Evaluate(age);
            var uv = sheet.At(age);
            var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
            float halfWidth = 0.5f * size * aspect, halfHeight = 0.5f * size;
            var right = (axisX * cos + axisY * sin) * halfWidth;
            var up = (axisY * cos - axisX * sin) * halfHeight;
            var centre = Vector3.Transform(new Vector3(p.Position, 0f), toScreen);
            vertices.AddQuad(
                new UiVertex(centre - right - up, color, new Vector2(uv.XMin, uv.YMin)),
                new UiVertex(centre - right + up, color, new Vector2(uv.XMin, uv.YMax)),
                new UiVertex(centre + right + up, color, new Vector2(uv.XMax, uv.YMax)),
                new UiVertex(centre + right - up, color, new Vector2(uv.XMax, uv.YMin)));
        }
        batches.CloseRun(0, MaterialForRendering, sprite?.Texture, false, default);
    }

    /// <summary>The frames of a sprite sheet within the sprite's texture area, first frame top-left, row by row.</summary>
    readonly struct SheetFrames(Rect area, int columns, int rows)
    {
        readonly int _columns = Math.Max(1, columns);
        readonly int _rows = Math.Max(1, rows);

        /// <summary>Width over height of one frame of a sprite of <paramref name="pixels"/>.</summary>
        public float Aspect(Rect pixels) => pixels.Height > 0f ? pixels.Width * _rows / (pixels.Height * _columns) : 1f;

        public Rect At(float normalizedAge)
        {
            int frames = _columns * _rows;
            if (frames == 1)
                return area;
            int frame = Math.Min(frames - 1, (int)(normalizedAge * frames));
            float width = area.Width / _columns, height = area.Height / _rows;
            return new Rect(area.X + frame % _columns * width, area.YMax - (frame / _columns + 1) * height, width, height);
        }
    }
}
