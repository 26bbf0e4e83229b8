/*
 * Builds the showcase template without a window and checks its layout, its draw batches and the
 * independence of its clones. ShowcaseSample supplies the template and its picture bundles and
 * must stay undisposed while the objects are in use, since disposing it unloads them. Frames are
 * stepped before layout results or batches are read.
 */
using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;

namespace Tovra.Tests.UI;

public class ShowcaseTemplateTests : UiTestBase
{
    [Fact]
    public void The_showcase_builds_and_lays_out_headless()
    {
        using var sample = new ShowcaseSample();
        var backend = HeadlessBackend.Attach(Engine);
        // Replaces the 1080×1920 screen set by the base class before the first frame; a third of
        // the design size gives the scale factor of 1/3 checked below.
        Engine.Application.SetScreenSize(360, 640);

        var root = sample.Template.Instantiate()!;
        Frames(2);

        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
        var canvas = root.GetComponent<Canvas>()!;
        Assert.Equal(1f / 3f, canvas.ScaleFactor, 4);
        var content = root.Node.Find("ScrollArea/Content")!.SceneObject.RectNode!;
        // Rect sizes are in design units, so the 1/3 scale does not shrink this height.
        Assert.Equal(860f, content.Rect.Height);
        var cell = root.Node.Find("Panel/Grid/Cell0")!.SceneObject.RectNode!;
        Assert.Equal(new Vector2(75f, 30f), LeftTop(cell));
        // Distinct keeps the order of first appearance, so this also checks that batches come out
        // by ascending sorting order.
        Assert.Equal([0, 5, 10], backend.LastFrame.Select(b => b.SortingOrder).Distinct());
        // Items 2 and 3 hang below the mask: item 2 is partly inside, item 3 is left out.
        var clipped = backend.LastFrame.Where(b => b.Clipped).Sum(b => b.QuadCount);
        Assert.Equal(3, clipped);
    }

    [Fact]
    public void A_clone_of_the_showcase_is_independent_and_keeps_its_placement()
    {
        using var sample = new ShowcaseSample();
        var root = sample.Template.Instantiate()!;
        var holder = Rect("Holder");
        holder.LocalPosition = new Vector3(100f, 0f, 0f);
        var panel = root.Node.Find("Panel")!.SceneObject;
        Frames();

        // The holder sits at x = 100, so the two modes must differ: one copy keeps its world
        // position, the other its local one.
        var worldCopy = SceneObject.Instantiate(panel, holder, keepWorld: true);
        var localCopy = SceneObject.Instantiate(panel, holder, keepWorld: false);
        Frames();

        Assert.Equal(panel.Node.Position, worldCopy.Node.Position);
        Assert.Equal(panel.Node.LocalPosition.X - 0f, localCopy.Node.LocalPosition.X, 3);
        var original = panel.GetComponent<Image>()!;
        var copy = worldCopy.GetComponent<Image>()!;
        // A clone shares the sprite itself, while its colour is its own, as the cells below show.
        Assert.Same(original.Sprite, copy.Sprite);
        Assert.Equal(ImageType.Sliced, copy.Type);
        var originalCell = panel.Node.Find("Grid/Cell0")!.SceneObject.GetComponent<Image>()!;
        var copiedCell = worldCopy.Node.Find("Grid/Cell0")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(4, copiedCell.GetMesh().Count);
        copiedCell.Color = Color.Black;
        Assert.Equal(new Color32(0, 0, 0, 255), copiedCell.GetMesh()[0].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), originalCell.GetMesh()[0].Color);
        // The panel has an Image of its own, so one is taken off to leave the eight beneath it.
        Assert.Equal(8, worldCopy.GetComponentsInChildren<Image>().Length - 1);
    }
}
