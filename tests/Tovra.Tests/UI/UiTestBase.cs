/*
 * Gives each UI test its own engine and log sink, and builds the rectangles, canvases and textures
 * the tests share. xUnit creates a new instance of the class per test, so the constructor and
 * Dispose frame every single one. Tests build a tree, call Frames to let the engine process it,
 * then read the results.
 */
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Tests.UI;

/// <summary>A fresh engine with a 1080×1920 screen and helpers to build rectangle trees.</summary>
public abstract class UiTestBase : IDisposable
{
    protected UiTestBase()
    {
        Engine = new Engine();
        Engine.Application.SetScreenSize(1080, 1920);
        Log.AddSink(LogSink);
    }

    protected Engine Engine { get; }

    protected MemoryLogSink LogSink { get; } = new();

    /// <summary>
    /// Each step advances 1/30 of a second.
    /// </summary>
    protected void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
            Engine.Step(1f / 30);
    }

    protected static RectNode Rect(string name, RectNode? parent = null, Vector2? size = null)
    {
        var obj = new SceneObject(name, withRectNode: true);
        var rect = obj.RectNode!;
        // Parenting comes before sizing, and false keeps the local values instead of the world
        // placement.
        if (parent is not null)
            rect.SetParent(parent, false);
        if (size is { } s)
            rect.SizeDelta = s;
        return rect;
    }

    protected static T Add<T>(RectNode rect) where T : Component => rect.SceneObject.AddComponent<T>();

    /// <summary>A root canvas over the whole screen.</summary>
    protected static Canvas RootCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var canvas = Add<Canvas>(Rect(name));
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>Distances of a child's left and top edges from its parent's left and top edges.</summary>
    protected static Vector2 LeftTop(RectNode child)
    {
        // Works in the parent's units and ignores the child's scale and rotation; the parent must
        // be a RectNode. For a centred 400×300 parent and a 50×20 child centred at (-100, 100),
        // left is -100 - 25 + 200 = 75 and top is 150 - 110 = 40.
        var parent = (RectNode)child.Parent!;
        float left = child.LocalPosition.X + child.Rect.XMin - parent.Rect.XMin;
        float top = parent.Rect.YMax - (child.LocalPosition.Y + child.Rect.YMax);
        return new Vector2(left, top);
    }

    protected static Texture2D SolidTexture(string name, int width, int height, Color32 color)
    {
        var texture = new Texture2D(name, width, height);
        for (int i = 0; i < width * height; i++)
        {
            // Four bytes per pixel, in the order red, green, blue, alpha.
            texture.Pixels[i * 4] = color.R;
            texture.Pixels[i * 4 + 1] = color.G;
            texture.Pixels[i * 4 + 2] = color.B;
            texture.Pixels[i * 4 + 3] = color.A;
        }
        texture.Apply();
        return texture;
    }

    public void Dispose()
    {
        // Log is shared beyond this test, so a sink left behind would go on collecting messages
        // from later ones.
        Log.RemoveSink(LogSink);
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
