using Tovra.Platform.Engine;

namespace Tovra.Host.Resources;

/// <summary>Switches scenes by name; a scene kept in a bundle needs its bundle open first (<c>ResMgr.LoadSceneRes</c>).</summary>
public static class SceneMgr
{
    private static Scenes Scenes => Engine.Current.Scenes;

    public static void LoadScene(string scene) => Scenes.Load(scene, SceneLoadMode.Replace);

    public static void AddScene(string scene)
    {
        Scenes.Load(scene, SceneLoadMode.Additive);
        if (Scenes.GetByName(scene) is { } added) Scenes.SetActive(added);
    }

    public static void RemoveScene(string scene) => Scenes.Unload(scene);

    public static string GetCurScene() => Scenes.Active.Name;
}
