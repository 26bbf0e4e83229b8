namespace Tovra.Platform.Engine;

public enum SceneLoadMode
{
    /// <summary>The loaded scene replaces every loaded scene; only objects kept across scenes survive.</summary>
    Replace,

    /// <summary>The loaded scene joins the loaded ones.</summary>
    Additive,
}
