/*
 * Clones components that have already run and checks that the copy has the settings but shares
 * none of the running state. The tests follow one pattern: build and step the original in a
 * BehaviourWorld, instantiate a copy, look at it before any further frame, then check that the
 * original is unharmed. The look before the next frame matters, because a frame lets the clone
 * build state of its own.
 */
using System.Numerics;
using Tovra.Host.UI.Components;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.Behaviours;

/// <summary>Clones of started motion, layering and blur components: the authored fields come along, the running state does not.</summary>
public sealed class BehaviourCloneTests : IDisposable
{
    private readonly BehaviourWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_clone_of_a_running_move_builds_its_own_sequence_and_leaves_the_original_running()
    {
        var item = Rect("Item");
        var move = Add<UiDoMove>(item);
        (move.duration, move.moveMotion, move.back, move.loop, move.autoPlay) = (0.5f, new Vector2(30f, 0f), true, true, true);
        _world.Frames(5);

        var copy = SceneObject.Instantiate(item.SceneObject).GetComponent<UiDoMove>()!;
        // The clone must not carry a reference to the original's sequence, or the two would drive
        // the same motion.
        Assert.Null(copy.sequence);
        _world.Frames();

        Assert.NotSame(move.sequence, copy.sequence);
        Assert.True(move.sequence!.IsPlaying);
        Assert.Equal((0.5f, new Vector2(30f, 0f), true), (copy.duration, copy.moveMotion, copy.loop));
    }

    [Fact]
    public void A_clone_of_a_layered_window_makes_its_own_material_copies()
    {
        var canvas = Rect("Canvas");
        Add<Canvas>(canvas).SortingOrder = 20;
        var window = Rect("Window", canvas);
        var image = Add<Image>(window);
        var layer = Add<SetUiLayer>(window);
        layer.layerOffset = 1;
        _world.Frames();

        // The clone goes under the same canvas, so it works from the same sorting order: 20 plus
        // its copied layerOffset of 1 gives the render queue 21.
        var copy = SceneObject.Instantiate(window.SceneObject, canvas);
        var copyLayer = copy.GetComponent<SetUiLayer>()!;
        Assert.Empty(copyLayer.mats);
        _world.Frames();

        Assert.Single(copyLayer.mats);
        Assert.NotSame(layer.mats[0], copyLayer.mats[0]);
        // The image must draw with the clone's own material, while the original image keeps the
        // one it had.
        Assert.Same(copyLayer.mats[0], copy.GetComponent<Image>()!.Material);
        Assert.Equal(21, copyLayer.mats[0].RenderQueue);
        Assert.Same(layer.mats[0], image.Material);
    }

    [Fact]
    public void A_clone_of_a_shown_still_screen_has_no_picture_of_its_own_until_it_captures()
    {
        var backdrop = Add<RawImage>(Rect("Backdrop"));
        var still = backdrop.SceneObject.AddComponent<StaticBluredScreen>();
        still.downSample = 2;
        still.Capture();
        _world.Frames(2);

        var copy = SceneObject.Instantiate(backdrop.SceneObject).GetComponent<StaticBluredScreen>()!;
        // Releasing the clone, which holds no picture, must not touch the original's.
        copy.Release();

        Assert.Null(copy.picture);
        Assert.Equal(2, copy.downSample);
        // The pattern rules out null, and the second operand uses the picture as a bool, so one
        // that is not null but reads as false fails too.
        Assert.True(still.picture is { } kept && kept);
    }
}
