namespace Tovra.Platform.Engine;

/// <summary>A subsystem's work at one <see cref="FrameStage"/> of every frame.</summary>
public interface IFrameStageHandler
{
    void Run(Engine engine);
}
