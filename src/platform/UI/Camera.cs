using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Platform.UI;

/// <summary>
/// An orthographic view looking along +z from its node's position. <see cref="OrthographicSize"/> is half
/// the visible height in world units; 0 makes one world unit one screen pixel.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the visible height in world units; 0 means one unit per pixel.</summary>
    public float OrthographicSize { get; set; }

    /// <summary>
    /// When set, what this camera sees (the canvases shown through it and, for the main camera, the renderers
    /// outside canvases) is drawn into this texture instead of the screen.
    /// </summary>
    public Render.RenderTexture? TargetTexture { get; set; }

    /// <summary>The textures its effects work on, made when first needed.</summary>
    [NotCloned] internal Render.CameraTextures? EffectTextures;

    /// <summary>Whether this camera draws off the screen (a target texture or an enabled effect), as of the last mesh stage.</summary>
    public bool IsOffscreen { get; private set; }

    /// <summary>How many of the camera's effects are enabled; counted at the mesh stage.</summary>
    internal int EnabledEffectCount { get; private set; }

    internal void NoteEffects()
    {
        int count = 0;
        var owner = SceneObject;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (owner.GetComponentAt(i) is CameraEffect { IsActiveAndEnabled: true })
                count++;
        }
        EnabledEffectCount = count;
        IsOffscreen = count > 0 || (TargetTexture is { } target && target);
    }

    /// <summary>Marks the camera <see cref="Main"/> answers first.</summary>
    public bool IsMainCamera { get; set; }

    /// <summary>The first enabled camera marked main, else the first enabled camera; null when none is enabled.</summary>
    public static Camera? Main => UiSystem.Current.MainCamera;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel
    {
        get
        {
            int height = Engine.Engine.Current.Application.ScreenHeight;
            return OrthographicSize > 0f && height > 0 ? 2f * OrthographicSize / height : 1f;
        }
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var view = Node.Position;
        return (new Vector2(world.X - view.X, world.Y - view.Y) / UnitsPerPixel) + ScreenCenter();
    }

    /// <summary>The world point seen at <paramref name="screen"/>, on the camera's own plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var view = Node.Position;
        var offset = (screen - ScreenCenter()) * UnitsPerPixel;
        return new Vector3(view.X + offset.X, view.Y + offset.Y, view.Z);
    }

    /// <summary>The world-to-screen mapping as a matrix (x, y in pixels from the bottom-left corner).</summary>
    public Matrix4x4 WorldToScreenMatrix()
    {
        float scale = 1f / UnitsPerPixel;
        var view = Node.Position;
        var center = ScreenCenter();
        return Matrix4x4.CreateTranslation(-view.X, -view.Y, -view.Z)
               * Matrix4x4.CreateScale(scale, scale, 1f)
               * Matrix4x4.CreateTranslation(center.X, center.Y, 0f);
    }

    static Vector2 ScreenCenter()
    {
        var app = Engine.Engine.Current.Application;
        return new Vector2(app.ScreenWidth * 0.5f, app.ScreenHeight * 0.5f);
    }

    protected override void OnEnable() => UiSystem.Current.AddCamera(this);

    protected override void OnDisable()
    {
        UiSystem.Current.RemoveCamera(this);
        IsOffscreen = false;
        EffectTextures?.Release();
        EffectTextures = null;
    }
}
