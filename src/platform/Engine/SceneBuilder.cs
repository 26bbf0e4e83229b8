namespace Tovra.Platform.Engine;

/// <summary>
/// Builds the content of the scene called <paramref name="name"/>: objects created while it runs land in
/// <paramref name="scene"/>. Answers false when it does not know the name, so the next builder is asked.
/// </summary>
public delegate bool SceneBuilder(string name, Scene scene);
