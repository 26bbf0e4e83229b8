namespace Tovra.Platform.Engine;

/// <summary>An asynchronous scene load; <see cref="Scene"/> is set when done (null when the load failed).</summary>
public sealed class SceneLoadOp : AsyncOp
{
    internal SceneLoadOp(string sceneName, SceneLoadMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }

    public SceneLoadMode Mode { get; }

    public Scene? Scene { get; private set; }

    internal void Finish(Scene? scene)
    {
        Scene = scene;
        Complete();
    }
}
