/*
 * Times a particle system held at its cap of 10,000, once without a window and, when DISPLAY is
 * set, once more with drawing. Both parts build the same system through Build, run a few frames
 * first and then advance it by fixed steps. The window part also copies the vertices the system
 * has produced and lets FloorFrames draw them directly, which gives the cost of drawing alone.
 * Each part calls TimeInTurns itself, because its delegates use an engine that is disposed when
 * the method returns.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tovra.Platform.Engine;
using Tovra.Platform.Particles;
using Tovra.Platform.Render;
using Tovra.Platform.UI;
using Color = Tovra.Platform.Engine.Color;
using Rect = Tovra.Platform.Engine.Rect;
using Sprite = Tovra.Platform.Assets.Sprite;
using Texture2D = Tovra.Platform.Assets.Texture2D;

namespace Tovra.Bench;

/// <summary>
/// Frames of one particle system keeping 10,000 particles alive (emitted, moved, aged, sized and coloured by
/// their curves, turned, cut from a sprite sheet, drawn). In the window the floor is raylib drawing the same
/// 10,000 textured quads itself.
/// </summary>
public static class ParticleBench
{
    const int Width = 1280;
    const int Height = 720;
    const int Live = 10_000;
    const int Frames = 20;
    const int Rounds = 9;
    /// <summary>
    /// A run covers 20 frames, so seconds are multiplied by 1000 / 20 = 50: a run of 0.04 s is 2 ms
    /// per frame.
    /// </summary>
    const double MsPerFrame = 1e3 / Frames;

    public static BenchTable Run()
    {
        var table = new BenchTable("particles", "ms/frame");
        table.Say($"{Live:N0} live particles (lifetime 1 s, {Live * 1.2:N0} emitted per second from a circle, capped at {Live:N0}, gravity, size and colour curves, " +
                  $"random rotation, a 2×2 sprite sheet of a 16×16 texture) on a {Width}×{Height} overlay canvas; {Frames} frames of 1/60 s per run");
        var texture = MakeTexture();
        AddHeadless(table, texture);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            table.Say("Window rows skipped: no display (run under xvfb-run; ./tovra bench does)");
        else
            AddWindow(table, texture);
        return table;
    }

    /// <summary>
    /// Simulation and quad building without a GPU. The allocation check runs after the timing, over
    /// 100 further frames, and reports the average per frame.
    /// </summary>
    static void AddHeadless(BenchTable table, Texture2D texture)
    {
        using var engine = new Engine();
        engine.Application.SetScreenSize(Width, Height);
        HeadlessBackend.Attach(engine);
        var system = Build(texture);
        // Ten frames ahead of the timing keep first-frame work out of the figures.
        Step(engine, 10);
        var row = table.Reference("headless: simulate + quads", Measure.Seconds(() => Step(engine, Frames)), MsPerFrame);
        table.TimeInTurns(Rounds);
        long bytes = Measure.AllocatedBytes(() => Step(engine, 100));
        row.Note = $"{system.ParticleCount:N0} particles; " + Measure.NoAllocation(bytes / 100, "per frame");
    }

    /// <summary>
    /// Needs an open display. The locals are disposed in reverse order, so the window goes before
    /// the engine it is attached to.
    /// </summary>
    static void AddWindow(BenchTable table, Texture2D texture)
    {
        using var engine = new Engine();
        using var window = RaylibBackend.Open(Width, Height, "Tovra particle bench");
        window.Attach(engine);
        var system = Build(texture);
        // The steps must come before the vertices are read below, since stepping is what fills the
        // renderer's batches.
        Step(engine, 10);
        var renderer = system.GetComponent<ParticleRenderer>()!;
        // A copy, so the floor keeps drawing this one fixed set while the system goes on changing
        // its own. Four vertices make a quad, hence the division by 4 in the row's name.
        var quads = renderer.Batches.Vertices.AsSpan().ToArray();
        // The floor bypasses the engine's renderer and so needs its own GPU copy of the texture,
        // released at the end of this method while the window is still open.
        var id = RawQuads.UploadTexture(texture);
        var floor = table.Floor($"window: raylib draws {quads.Length / 4:N0} quads itself (the floor)", Measure.Seconds(() => FloorFrames(quads, id)), MsPerFrame);
        var row = table.Row("window: simulate + quads + drawing", Measure.Seconds(() => Step(engine, Frames)), MsPerFrame, floor, Target.AtMost(2));
        table.TimeInTurns(Rounds);
        long bytes = Measure.AllocatedBytes(() => Step(engine, 100));
        row.Note = $"{system.ParticleCount:N0} particles, {window.LastBatchCount} batch; " + Measure.NoAllocation(bytes / 100, "per frame");
        Rlgl.UnloadTexture(id);
    }

    /// <summary>
    /// Creates the canvas and the system in the current engine, so the caller must have set one up
    /// first.
    /// </summary>
    static ParticleSystem Build(Texture2D texture)
    {
        var canvas = new SceneObject("Canvas", withRectNode: true);
        canvas.AddComponent<Canvas>();
        var fx = new SceneObject("Fx", withRectNode: true);
        fx.Node.SetParent(canvas.Node, false);
        var system = fx.AddComponent<ParticleSystem>();
        // A fixed seed gives both parts the same random sequence, which keeps their figures
        // comparable.
        system.UseAutoRandomSeed = false;
        system.Seed = 1;
        system.MaxParticles = Live;
        // Emitting more than die each frame keeps the count at the cap.
        system.RateOverTime = Live * 1.2f;
        system.StartLifetime = RandomRange.Constant(1f);
        system.Prewarm = true;
        system.Shape = EmitterShape.Circle;
        system.ShapeRadius = 100f;
        system.StartSpeed = new RandomRange(50f, 300f);
        system.StartSize = new RandomRange(4f, 12f);
        system.StartRotation = new RandomRange(0f, 360f);
        system.StartColor = new ColorRange(new Color(1f, 0.8f, 0.2f), new Color(1f, 0.3f, 0.1f));
        system.Gravity = new Vector2(0f, -200f);
        system.SizeOverLifetime = Platform.Animation.ValueCurve.Line(0f, 1f, 1f, 0.2f);
        system.ColorOverLifetime = new ColorGradient(new GradientKey(0f, Color.White), new GradientKey(1f, Color.Clear));
        // The sprite spans the whole 16×16 texture, which the 2×2 sheet below divides into cells
        // of 8×8 pixels.
        system.Sprite = new Sprite(texture.Name, texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f), Vector4.Zero);
        system.SheetColumns = 2;
        system.SheetRows = 2;
        return system;
    }

    /// <summary>
    /// The time step is fixed and not taken from a clock, so a slow machine simulates the same
    /// frames as a fast one.
    /// </summary>
    static void Step(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
            engine.Step(1f / 60);
    }

    /// <summary>The floor's frames: the same vertices with the same texture, straight through rlgl.</summary>
    static void FloorFrames(UiVertex[] vertices, uint textureId)
    {
        // Loops over the same number of frames as the measured row, so that MsPerFrame fits both.
        for (int frame = 0; frame < Frames; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            // The height is needed to turn the y axis over: UI vertices count up from the bottom,
            // so y = 700 is drawn at 720 − 700 = 20.
            RawQuads.Draw(vertices, 0, vertices.Length, textureId, Height);
            Raylib.EndDrawing();
        }
    }

    static Texture2D MakeTexture()
    {
        var texture = new Texture2D("spark", 16, 16);
        // Viewed as one uint per pixel, all bits set is opaque white, whatever the byte order. The
        // tint then comes from the particle colours alone.
        MemoryMarshal.Cast<byte, uint>(texture.Pixels.AsSpan()).Fill(0xFFFFFFFF);
        texture.Apply();
        return texture;
    }
}
