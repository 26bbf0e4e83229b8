/*
 * Times copying a full frame into a texture, plain and blurred, against one direct raylib draw.
 * The frame is rendered once into a texture before timing, so the runs measure only the Blit and
 * the closing Finish. Capture and FloorDraw both end in Finish, which adds the same kind of wait
 * to every row and keeps them comparable. Without a display, the table is returned with just its
 * text.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;
using RenderTexture = Tovra.Platform.Render.RenderTexture;
using Texture2D = Tovra.Platform.Assets.Texture2D;

namespace Tovra.Bench;

/// <summary>
/// A 1080×1920 frame captured into a texture of its size through the blur material, against the floor of one
/// full-screen textured draw of that size with raylib itself. Each run ends by showing its result in the window
/// and reading one pixel back, so the GPU has finished the run's work before the clock stops.
/// </summary>
public static class RenderBench
{
    const int Width = 1080;
    const int Height = 1920;
    const int Rounds = 9;
    /// <summary>
    /// One run is one capture, so the factor only turns seconds into milliseconds.
    /// </summary>
    const double MsPerRun = 1e3;
    static readonly float[] BlurWidths = [4f, 16f];

    public static BenchTable Run()
    {
        var table = new BenchTable("render", "ms/capture");
        table.Say($"A {Width}×{Height} frame (one full-screen picture) drawn into a texture of its size; the floor is raylib drawing the same picture into a {Width}×{Height} texture once");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Say("Skipped: no display (run under xvfb-run; ./tovra bench does)");
            return table;
        }
        using var engine = new Engine();
        // The window is a third of the frame in each direction, 360×640 against 1080×1920, so
        // showing a result keeps its proportions and costs little.
        using var window = RaylibBackend.Open(360, 640, "Tovra render bench");
        window.Attach(engine);
        engine.Application.SetScreenSize(Width, Height);
        var picture = Picture();
        var canvas = new SceneObject("Canvas", withRectNode: true);
        canvas.AddComponent<Canvas>();
        var image = new SceneObject("Frame", withRectNode: true);
        image.Node.SetParent(canvas.Node, false);
        image.RectNode!.SizeDelta = new Vector2(Width, Height);
        image.AddComponent<RawImage>().Texture = picture;
        // One step lets the new canvas go through a frame before DrawFrameInto draws it.
        engine.Step(1f / 30);

        var frame = new RenderTexture(Width, Height, "frame");
        window.DrawFrameInto(frame);
        var capture = new RenderTexture(Width, Height, "capture");
        // The floor draws through raylib directly and needs a texture id of its own, made from the
        // same pixels as the canvas picture.
        uint floorPicture = Upload(picture);
        var floorTarget = Raylib.LoadRenderTexture(Width, Height);

        var floor = table.Floor($"raylib: one full-screen textured draw into a {Width}×{Height} texture (the floor)",
            Measure.Seconds(() => FloorDraw(floorPicture, floorTarget)), MsPerRun);
        table.Row("capture: frame into a texture of its size, plain", Measure.Seconds(() => Capture(window, frame, capture, null)), MsPerRun, floor);
        // ToArray is essential here: Select is lazy, and without it the rows would be added only
        // when the last loop enumerates them, after TimeInTurns has already run.
        var rows = BlurWidths.Select(width =>
        {
            var blur = ImageBlur.CreateMaterial(width);
            var row = table.Row($"capture + blur, \"_BlurWidth\" {width} (passes at 1/{ImageBlur.ReductionFor(width)} size)",
                Measure.Seconds(() => Capture(window, frame, capture, blur)), MsPerRun, floor);
            return (row, blur);
        }).ToArray();
        table.TimeInTurns(Rounds);
        // Measures the Blit alone, because Capture also creates a delegate for Finish and that
        // allocation would be counted against the blit.
        foreach (var (row, blur) in rows)
            row.Note = Measure.NoAllocation(Measure.AllocatedBytes(() => window.Blit(frame, capture, blur)), "per capture");

        // GPU objects are released while the window that owns their graphics context is still
        // open; it closes when Run returns.
        Raylib.UnloadRenderTexture(floorTarget);
        Rlgl.UnloadTexture(floorPicture);
        window.Detach(engine);
        return table;
    }

    /// <summary>
    /// A null material gives the plain copy. The result is then drawn to the window, so Finish
    /// waits for work that depends on the capture.
    /// </summary>
    static void Capture(RaylibBackend window, RenderTexture frame, RenderTexture capture, Platform.Assets.Material? material)
    {
        window.Blit(frame, capture, material);
        Finish(() => window.Blit(capture, null));
    }

    /// <summary>
    /// Same shape as Capture: draw at full size into the target, then show that target in the small
    /// window.
    /// </summary>
    static void FloorDraw(uint picture, RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        DrawWhole(picture, Width, Height);
        Raylib.EndTextureMode();
        Finish(() => DrawWhole(target.Texture.Id, 360, 640));
    }

    /// <summary>
    /// Draws one white-tinted quad over the given area, with corners in the order top left, bottom
    /// left, bottom right, top right.
    /// </summary>
    static void DrawWhole(uint texture, float width, float height)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(0x0007);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(0f, height);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(width, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // rlgl collects vertices and draws them later. Flushing here issues the quad at once;
        // otherwise the pixel read in Finish could come before it and would not wait for it.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Shows the result in the window and reads a pixel back, which waits for the GPU.</summary>
    static unsafe void Finish(Action show)
    {
        Raylib.BeginDrawing();
        show();
        // The read must come after show and before EndDrawing. raylib allocates the returned
        // memory, so it is released with MemFree and is not left to the garbage collector.
        byte* pixel = Rlgl.ReadScreenPixels(1, 1);
        Raylib.MemFree(pixel);
        Raylib.EndDrawing();
    }

    static Texture2D Picture()
    {
        var texture = new Texture2D("stripes", Width, Height);
        var pixels = MemoryMarshal.Cast<byte, uint>(texture.Pixels.AsSpan());
        // Fills whole rows in stripes 40 pixels high: rows 0 to 39 get the first colour, 40 to 79
        // the second, 48 stripes in all.
        for (int y = 0; y < Height; y++)
            pixels.Slice(y * Width, Width).Fill(y / 40 % 2 == 0 ? 0xFF2828E6 : 0xFFF0DC1E);
        texture.Apply();
        return texture;
    }

    static unsafe uint Upload(Texture2D texture)
    {
        // Pinned for the call, so the garbage collector cannot move the array while native code
        // reads it.
        fixed (byte* pixels = texture.Pixels)
            return Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
    }
}
