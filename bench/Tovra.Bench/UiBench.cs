/*
 * Times UI frames on a built screen, first on a headless backend and then, when a display is set,
 * in a raylib window. Run makes the table and the textures; each half then builds its own engine
 * and its own screen from those textures. Rows are registered as delegates over that live engine,
 * so the rounds have to be timed before the half returns and disposes it. Allocation is measured
 * after the timing. The floor replays vertices copied out of the canvas, so it depends on the
 * order and the texture choice in Build.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;
using Image = Tovra.Platform.UI.Image;
using Rect = Tovra.Platform.Engine.Rect;
using Sprite = Tovra.Platform.Assets.Sprite;
using Texture2D = Tovra.Platform.Assets.Texture2D;

namespace Tovra.Bench;

/// <summary>
/// One frame of a screen of 2,000 images in 20 grid groups: everything dirty (layout, meshes, drawing), and
/// still (nothing dirty). In the window the floor is raylib drawing the same 2,000 textured quads itself.
/// </summary>
public static class UiBench
{
    const int Width = 1280;
    const int Height = 720;
    const int Groups = 20;
    const int PerGroup = 100;
    const int Frames = 50;
    const int Rounds = 11;
    /// <summary>
    /// Turns the seconds of one run into milliseconds per frame: 1000 / 50 = 20, so a run of 0.1 s
    /// gives 2 ms.
    /// </summary>
    const double MsPerFrame = 1e3 / Frames;

    sealed record Screen(List<RectNode> Groups, List<Image> Images, Canvas Canvas);

    public static BenchTable Run()
    {
        var table = new BenchTable("ui", "ms/frame");
        table.Say($"{Groups * PerGroup:N0} images (16×16 textures, four of them) in {Groups} grid groups of {PerGroup} on a {Width}×{Height} overlay canvas; {Frames} frames per run");
        var textures = Enumerable.Range(0, 4).Select(MakeTexture).ToArray();
        AddHeadless(table, textures);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            table.Say("Window rows skipped: no display (run under xvfb-run; ./tovra bench does)");
        else
            AddWindow(table, textures);
        return table;
    }

    static void AddHeadless(BenchTable table, Texture2D[] textures)
    {
        using var engine = new Engine();
        engine.Application.SetScreenSize(Width, Height);
        var backend = HeadlessBackend.Attach(engine);
        var screen = Build(textures);
        // Lets the first layouts and mesh builds happen before anything is timed, so the still row
        // starts from a settled screen.
        Step(engine, 10);
        table.Reference("headless: layout + meshes, all dirty", Measure.Seconds(() => DirtyFrames(engine, () => MakeDirty(screen))), MsPerFrame);
        var still = table.Reference("headless: still screen", Measure.Seconds(() => Step(engine, Frames)), MsPerFrame);
        table.TimeInTurns(Rounds);
        long bytes = Measure.AllocatedBytes(() => Step(engine, 100));
        // The counters are read right after the 100 still steps, so they describe a still frame
        // and not a dirty one.
        still.Note = $"{backend.LastQuadCount} quads; rebuilt {UiSystem.Current.LastMeshRebuildCount} canvases, {UiSystem.Current.Layout.LastRebuildCount} layouts; " +
                     Measure.NoAllocation(bytes / 100, "per frame");
    }

    static void AddWindow(BenchTable table, Texture2D[] textures)
    {
        using var engine = new Engine();
        using var window = RaylibBackend.Open(Width, Height, "Tovra UI bench");
        window.Attach(engine);
        var screen = Build(textures);
        Step(engine, 10);
        // Copied once the warm-up steps have filled the batches; later rebuilds of the canvas
        // cannot change what the floor draws.
        var quads = screen.Canvas.Batches.Vertices.AsSpan().ToArray();
        // Uploading needs the graphics context that Open created. The ids keep the order of the
        // textures, which FloorFrames relies on.
        var ids = textures.Select(t => RawQuads.UploadTexture(t)).ToArray();
        var floor = table.Floor($"window: raylib draws {Groups * PerGroup:N0} quads itself (the floor)", Measure.Seconds(() => FloorFrames(quads, ids)), MsPerFrame);
        table.Row("window: layout + meshes + drawing, all dirty", Measure.Seconds(() => DirtyFrames(engine, () => MakeDirty(screen))), MsPerFrame, floor);
        var still = table.Row("window: still screen", Measure.Seconds(() => Step(engine, Frames)), MsPerFrame, floor);
        table.TimeInTurns(Rounds);
        long bytes = Measure.AllocatedBytes(() => Step(engine, 100));
        still.Note = $"{window.LastBatchCount} batches; " + Measure.NoAllocation(bytes / 100, "per frame");
        // Done while the window is still open: the using declarations dispose it only when the
        // method is left.
        foreach (var id in ids)
            Rlgl.UnloadTexture(id);
    }

    static Screen Build(Texture2D[] textures)
    {
        var canvasObject = new SceneObject("Canvas", withRectNode: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        var groups = new List<RectNode>();
        var images = new List<Image>();
        var sprites = textures.Select(t => new Sprite(t.Name, t, new Rect(0f, 0f, t.Width, t.Height), new Vector2(0.5f), Vector4.Zero)).ToArray();
        for (int g = 0; g < Groups; g++)
        {
            var group = new SceneObject("Group" + g, withRectNode: true).RectNode!;
            group.SetParent(canvasObject.Node, false);
            group.SizeDelta = new Vector2(250f, 175f);
            // Five columns 256 apart and four rows 180 apart fill 1280×720 around the centre;
            // integer division picks the row. Group 7 is column 2, row 1, so it sits at (0, 90).
            group.AnchoredPosition = new Vector2(-512f + g % 5 * 256f, 270f - g / 5 * 180f);
            var grid = group.SceneObject.AddComponent<GridLayoutGroup>();
            // With the spacing, ten columns take 10 × 23 + 9 × 2 = 248 of the group's 250, and ten
            // rows take 10 × 15 + 9 × 2 = 168 of its 175.
            grid.CellSize = new Vector2(23f, 15f);
            grid.Spacing = new Vector2(2f, 2f);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 10;
            for (int i = 0; i < PerGroup; i++)
            {
                var cell = new SceneObject("Cell" + i, withRectNode: true);
                cell.Node.SetParent(group, false);
                var image = cell.AddComponent<Image>();
                // A whole group shares one texture. FloorFrames repeats this modulo to choose its
                // texture, so the two must change together.
                image.Sprite = sprites[g % sprites.Length];
                images.Add(image);
            }
            groups.Add(group);
        }
        return new Screen(groups, images, canvas);
    }

    static void MakeDirty(Screen screen)
    {
        foreach (var group in screen.Groups)
            LayoutRebuilder.MarkLayoutForRebuild(group);
        // Marked separately from the layout, which arrives at the same rectangles every frame and
        // so gives the meshes no change of their own.
        foreach (var image in screen.Images)
            image.SetVerticesDirty();
    }

    static void Step(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
            engine.Step(1f / 60);
    }

    /// <summary>
    /// The marking runs inside the timed action, so its cost is part of the row. A step follows
    /// each marking, so no run ends with fresh marks waiting for the next row.
    /// </summary>
    static void DirtyFrames(Engine engine, Action beforeFrame)
    {
        for (int i = 0; i < Frames; i++)
        {
            beforeFrame();
            engine.Step(1f / 60);
        }
    }

    /// <summary>The floor's frames: the same vertices and textures in the same order, straight through rlgl.</summary>
    static void FloorFrames(UiVertex[] vertices, uint[] textureIds)
    {
        for (int frame = 0; frame < Frames; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            for (int g = 0; g < Groups; g++)
            {
                // Counts four vertices per image: group 3 starts at vertex 1200 and covers 400.
                // This holds only while the canvas emits its images group by group, in the order
                // Build made them.
                RawQuads.Draw(vertices, g * PerGroup * 4, PerGroup * 4, textureIds[g % textureIds.Length], Height);
            }
            Raylib.EndDrawing();
        }
    }

    static Texture2D MakeTexture(int index)
    {
        uint[] abgr = [0xFF2828E6, 0xFF3CC828, 0xFFE65028, 0xFF1EDCF0];
        var texture = new Texture2D("tile" + index, 16, 16);
        // Views the bytes as 32-bit pixels, so one Fill colours the tile: at four bytes a pixel,
        // 16 × 16 is 256 values.
        MemoryMarshal.Cast<byte, uint>(texture.Pixels.AsSpan()).Fill(abgr[index]);
        texture.Apply();
        return texture;
    }
}
