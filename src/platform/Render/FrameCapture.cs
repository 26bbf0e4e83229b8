using Tovra.Platform.Assets;

namespace Tovra.Platform.Render;

/// <summary>A request to draw the frame as shown into <see cref="Target"/>, through <see cref="Material"/> when set.</summary>
public readonly record struct FrameCapture(RenderTexture Target, Material? Material);
