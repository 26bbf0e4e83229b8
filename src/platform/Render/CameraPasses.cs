using Tovra.Platform.UI;

namespace Tovra.Platform.Render;

/// <summary>A backend's side of the camera passes: it draws one camera's sources into a texture.</summary>
internal interface ICameraSurface : IRenderTargets
{
    void DrawView(Camera camera, RenderTexture target);
}

/// <summary>
/// Renders the cameras that draw off the screen, before the screen: each draws what it sees into its target
/// texture, or, with effects, into its working texture, from which the effects write the target texture or
/// the picture the screen shows first (<see cref="ShownOnScreen"/>).
/// </summary>
internal static class CameraPasses
{
    public static void Run(UiSystem ui, ICameraSurface surface)
    {
        var app = ui.Engine.Application;
        foreach (var camera in ui.OffscreenCameras)
        {
            var target = camera.TargetTexture is { } texture && texture ? texture : null;
            int effects = camera.EnabledEffectCount;
            if (effects == 0)
            {
                surface.DrawView(camera, target!);
                continue;
            }
            var textures = camera.EffectTextures ??= new CameraTextures();
            textures.Fit(app.ScreenWidth, app.ScreenHeight);
            var source = textures.Drawn;
            surface.DrawView(camera, source);
            var owner = camera.SceneObject;
            for (int i = 0; i < owner.ComponentCount; i++)
            {
                if (owner.GetComponentAt(i) is not CameraEffect { IsActiveAndEnabled: true } effect)
                    continue;
                var destination = --effects == 0 ? target ?? textures.Shown : textures.Other(source);
                try
                {
                    effect.OnRenderImage(surface, source, destination);
                }
                catch (Exception e)
                {
                    Engine.Log.Error($"Camera effect {effect.GetType().Name} on '{camera.Name}' failed: {e.Message}");
                }
                source = destination;
            }
        }
    }

    /// <summary>The picture of a camera with effects and no target texture, shown under everything else; null for other cameras.</summary>
    public static RenderTexture? ShownOnScreen(Camera camera) =>
        camera.EnabledEffectCount > 0 && !(camera.TargetTexture is { } target && target) ? camera.EffectTextures?.Shown : null;
}
