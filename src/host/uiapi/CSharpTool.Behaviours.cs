using Tovra.Host.UI.Components;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;

namespace Tovra.Host.UiApi;

// The helper operations that belong to the behaviour components: they live beside them.
public static partial class CSharpTool
{
    /// <summary>
    /// Puts <paramref name="dest"/> where <paramref name="src"/> is within their window (its local positions
    /// summed up to the node named "Node"); with <paramref name="follow"/> a new follower keeps it there every frame.
    /// </summary>
    public static void CopyPosition(Node src, Node dest, bool follow)
    {
        Required(src, nameof(CopyPosition), "src");
        Required(dest, nameof(CopyPosition), "dest");
        dest.LocalPosition = FollowPosition.AccumulatedLocalPosition(src);
        if (follow)
            dest.SceneObject.AddComponent<FollowPosition>().Init(src, dest);
    }

    /// <summary>Sets the render queue of every material instance of <paramref name="renderer"/>.</summary>
    public static void ModifyMateral(Renderer renderer, int newQueue)
    {
        foreach (var material in Required(renderer, nameof(ModifyMateral), "renderer").Materials)
        {
            if (material)
                material.RenderQueue = newQueue;
        }
    }
}
