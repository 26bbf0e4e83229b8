namespace Tovra.Platform.Engine;

/// <summary>The points of a frame where subsystems run their own work, in frame order.</summary>
public enum FrameStage
{
    /// <summary>Before the per-frame steps, after the input state of the frame was set.</summary>
    Input,

    /// <summary>After the late steps: layout rebuilds.</summary>
    Layout,

    /// <summary>After layout: canvases rebuild their meshes.</summary>
    CanvasMeshes,

    /// <summary>After the canvas meshes: drawing.</summary>
    Render,
}
