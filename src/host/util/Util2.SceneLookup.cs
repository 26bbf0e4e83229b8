using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Host.Util;

// Cameras, renderers and child components looked up for scripts.
public static partial class Util2
{
    private static readonly List<Camera> CamerasOfRoot = [];

    /// <summary>The first enabled camera on an object named <paramref name="name"/>: kept objects first, then the loaded scenes.</summary>
    public static Camera? FindCamera(string? name)
    {
        if (name is null) return null;
        var scenes = Engine.Current.Scenes;
        var found = FindCameraIn(scenes.Kept, name);
        for (var i = 0; found is null && i < scenes.LoadedCount; i++)
            found = FindCameraIn(scenes.GetLoaded(i), name);
        CamerasOfRoot.Clear();
        return found;
    }

    public static Renderer[] GetRenderersInChildren(SceneObject obj) => obj.GetComponentsInChildren<Renderer>();

    /// <summary>The component of the type registered as <paramref name="typeName"/> on the child at <paramref name="childName"/>.</summary>
    /// <exception cref="ArgumentException">No child has that name.</exception>
    public static Component? ChildComponent(SceneObject obj, string childName, string typeName) =>
        ChildComponent(obj.Node, childName, typeName);

    public static Component? ChildComponent(Node node, string childName, string typeName)
    {
        var child = node.Find(childName) ?? throw new ArgumentException(node.Name + " has no child " + childName, nameof(childName));
        var type = ComponentTypes.Find(typeName);
        if (type is not null) return child.SceneObject.GetComponent(type);
        Log.Warning("unknown component type " + typeName);
        return null;
    }

    private static Camera? FindCameraIn(Scene scene, string name)
    {
        for (var r = 0; r < scene.RootCount; r++)
        {
            scene.GetRoot(r).GetComponentsInChildren(false, CamerasOfRoot);
            foreach (var camera in CamerasOfRoot)
                if (camera.IsActiveAndEnabled && camera.Name == name) return camera;
        }
        return null;
    }
}
