/*
 * Guards the rule that running tweens allocate no managed memory per frame. It sets up a broad mix
 * of endless tweens on nodes, sequences, rects, materials, canvas groups and scroll views, lets
 * them run for a few frames, and then measures further frames. Creating tweens may allocate;
 * advancing, looping and calling their callbacks may not.
 */
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;
using Tovra.Platform.UI.Controls;

namespace Tovra.Tests.Tweens;

public class TweenAllocationTests : TweenTestBase
{
    [Fact]
    public void Frames_of_running_tweens_and_sequences_allocate_nothing()
    {
        var nodes = new List<Node>();
        for (int i = 0; i < 100; i++)
        {
            var node = new SceneObject("n" + i).Node;
            nodes.Add(node);
            var move = node.TweenLocalPosition(new(i, 1, 0), 1f);
            // The index is cast to the enums so that the hundred tweens spread over loop kinds 0
            // to 2 and eases 0 to 35; i = 40, for example, gets kind 1 and ease 4.
            move.SetLoops(-1, (LoopKind)(i % 3));
            move.Ease = (EaseKind)(i % 36);
            // An empty callback is enough to include the callback call itself in the measurement.
            move.OnUpdate = () => { };
            move.Play();
        }
        for (int i = 0; i < 20; i++)
        {
            var sequence = Tweening.NewSequence();
            // These nodes already have a position tween, so the sequences use scale and rotation,
            // which it does not write.
            sequence.Append(nodes[i].TweenLocalScale(new(2, 2, 2), 0.5f));
            sequence.Join(nodes[i].TweenLocalRotation(new Vector3(0, 90, 0), 0.5f));
            sequence.AppendCallback(() => { });
            sequence.Append(nodes[i].TweenLocalScale(Vector3.One, 0.5f));
            sequence.SetLoops(-1, i % 2 == 0 ? LoopKind.Restart : LoopKind.Yoyo);
            sequence.Play();
        }
        // One material is shared by all twenty rounds below, so many tweens write the same two
        // colours.
        var material = new Material("m", "UI/Default");
        for (int i = 0; i < 20; i++)
        {
            var rect = new SceneObject("r" + i, withRectNode: true).RectNode!;
            // Different lengths make the loops turn around in different frames.
            Tween[] shortcuts = [rect.TweenAnchorPosX(10f, 1f), rect.TweenAnchorPosY(10f, 0.7f), rect.TweenAnchorPos(Vector2.One, 0.3f),
                                 material.TweenAlpha(0f, 0.9f), material.TweenColor(Color.Red, 0.4f, "_Tint")];
            foreach (var shortcut in shortcuts)
            {
                shortcut.SetLoops(-1, LoopKind.Yoyo);
                shortcut.Play();
            }
        }
        for (int i = 0; i < 10; i++)
        {
            var view = new SceneObject("view" + i, withRectNode: true).RectNode!;
            view.SizeDelta = new Vector2(100f, 100f);
            var content = new SceneObject("content" + i, withRectNode: true).RectNode!;
            content.SetParent(view, false);
            // The content is larger than its view by 300 units on each axis, which gives the
            // normalized positions a real range to scroll through.
            content.SizeDelta = new Vector2(400f, 400f);
            var scroll = view.SceneObject.AddComponent<ScrollView>();
            scroll.Content = content;
            Tween[] shortcuts = [view.SceneObject.AddComponent<CanvasGroup>().TweenAlpha(0f, 0.8f),
                                 scroll.TweenHorizontalNormalizedPos(1f, 0.6f), scroll.TweenVerticalNormalizedPos(0f, 0.5f),
                                 scroll.TweenNormalizedPos(new Vector2(0.5f, 0.5f), 0.9f)];
            foreach (var shortcut in shortcuts)
            {
                shortcut.SetLoops(-1, LoopKind.Yoyo);
                shortcut.Play();
            }
        }
        // These frames get one-time work, such as starting the tweens, out of the way before
        // measuring.
        Frames(5, 1f / 30);

        // One run of the lambda covers about 3.3 seconds, so even the one-second loops turn around
        // during it and the loop changes are measured too.
        Assert.Equal(0, Allocations.SteadyBytes(() => Frames(100, 1f / 30)));
    }
}
