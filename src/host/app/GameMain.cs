using Tovra.Platform.Animation;
using Tovra.Platform.Assets;
using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.Tweens;
using Tovra.Platform.UI;
using Tovra.Host.LuaHost;
using Tovra.Host.Net;
using Tovra.Host.Resources;
using Tovra.Host.UI.Components;

namespace Tovra.Host.App;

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
        RegisterComponentTypes();
        SceneObject.AddComponent<NetMgr>();
        SceneObject.AddComponent<GameMgr>();
        SceneObject.AddComponent<LuaMgr>();
        SceneObject.AddComponent<ResMgr>();
        Log.Info("managers created in order: " + string.Join(", ", CreatedManagers()));
        SetTweenDefaults();
        Log.Info("safeArea = " + engine.Application.SafeArea);
    }

    /// <summary>Makes every component the player knows writable in templates; the pack tool checks templates against the same set.</summary>
    public static void RegisterComponentTypes()
    {
        UiComponentTypes.Register();
        TextComponentTypes.Register();
        AudioComponentTypes.Register();
        AnimationComponentTypes.Register();
        HostComponentTypes.Register();
    }

    /// <summary>The managers on the start-up object, in the order they were added.</summary>
    private IEnumerable<string> CreatedManagers()
    {
        for (var i = 0; i < SceneObject.ComponentCount; i++)
        {
            var name = SceneObject.GetComponentAt(i).GetType().Name;
            if (name.EndsWith("Mgr", StringComparison.Ordinal)) yield return name;
        }
    }

    /// <summary>
    /// The tween library's global defaults: safe mode, errors-only logging, no automatic play, scaled
    /// time in the per-frame step, linear ease, overshoot 1.70158, period 0, kill on completion, restart loops.
    /// </summary>
    private static void SetTweenDefaults() => TweenSettings.ApplyStartupDefaults();
}
