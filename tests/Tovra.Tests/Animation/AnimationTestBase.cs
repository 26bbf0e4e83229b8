/*
 * Gives animation tests an engine that moves only when Frames steps it, so they choose the exact
 * time that passes, and a log sink in which they look for warnings.
 */
using System.Numerics;
using Tovra.Platform.Animation;
using Tovra.Platform.Engine;

namespace Tovra.Tests.Animation;

/// <summary>A fresh engine, and a one-second clip moving a rectangle's anchored x from 0 to 10 in a straight line.</summary>
public abstract class AnimationTestBase : IDisposable
{
    protected AnimationTestBase()
    {
        Engine = new Engine();
        Log.AddSink(LogSink);
    }

    protected Engine Engine { get; }

    protected MemoryLogSink LogSink { get; } = new();

    protected void Frames(int count, float deltaSeconds)
    {
        for (int i = 0; i < count; i++)
            Engine.Step(deltaSeconds);
    }

    /// <summary>
    /// The value is ten times the clip time, so 0.25 s shows 2.5. An empty path drives the animated
    /// object itself, another path a descendant.
    /// </summary>
    protected static AnimationClip Slide(string name = "slide", ClipWrap wrap = ClipWrap.Once, string path = "") =>
        new AnimationClip { Name = name, WrapMode = wrap }
            .AddCurve(path, "RectNode", "anchoredPosition.x", ClipCurve.FromKeys([[0f, 0f], [1f, 10f]]));

    /// <summary>
    /// Starts at x -1, outside the 0 to 10 of Slide, so an undriven x is easy to tell from a driven
    /// one.
    /// </summary>
    protected static RectNode Rect(string name, RectNode? parent = null)
    {
        var rect = new SceneObject(name, withRectNode: true).RectNode!;
        if (parent is not null)
            rect.SetParent(parent, false);
        rect.AnchoredPosition = new Vector2(-1f, 5f);
        return rect;
    }

    public void Dispose()
    {
        // Undoes the constructor's AddSink, so this test's sink stops collecting once the test is
        // over.
        Log.RemoveSink(LogSink);
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
