using Tovra.Platform.Assets;
using Tovra.Platform.Engine;

namespace Tovra.Host.Managers;

/// <summary>
/// The start-up component, the only object of the first scene: sets the frame rate, keeps its object
/// across scenes and creates the four managers in their order, each creation step running at once.
/// </summary>
public sealed class GameMain : Behaviour
{
    public static int frameRate = 30;

    protected override void Awake()
    {
        var engine = Engine.Current;
        engine.TargetFrameRate = frameRate;
        engine.Scenes.KeepAcrossScenes(SceneObject);
        AssetReferences.BundleNameOf = BaseUtil.ToAbFileName;
        engine.Scenes.AddBuilder(SceneAsset.Build);
        SceneObject.AddComponent<NetMgr>();
        SceneObject.AddComponent<GameMgr>();
        SceneObject.AddComponent<LuaMgr>();
        SceneObject.AddComponent<ResMgr>();
        SetTweenDefaults();
        Log.Info("safeArea = " + engine.Application.SafeArea);
    }

    /// <summary>
    /// The one place where the tween library's global defaults are set (safe mode, no automatic
    /// play, linear ease, kill on completion…); the tween library arrives with the motion helpers.
    /// </summary>
    private static void SetTweenDefaults()
    {
    }
}
