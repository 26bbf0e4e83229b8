using Tovra.Platform.Animation;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua.Binding;
using Tovra.Platform.Text;
using Tovra.Platform.UI;

namespace Tovra.Platform.Lua;

/// <summary>The engine types the scripts use, in the Lua module "Engine", and the engine's colour conversions.</summary>
public static class EngineBindings
{
    public const string Module = "Engine";

    static EngineBindings()
    {
        LuaConverters.Register<Color>(
            (L, c) => LuaValues.PushColor(L, c.R, c.G, c.B, c.A),
            (L, i) => ToColor(L, i),
            LuaValues.IsTable);
        LuaConverters.Register<Color32>(
            (L, c) => LuaValues.PushColor(L, c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f),
            (L, i) => ToColor(L, i),
            LuaValues.IsTable);
        LuaClassCompiler.IsComponentLike = type => typeof(Component).IsAssignableFrom(type);
    }

    private static Color ToColor(IntPtr L, int idx)
    {
        var (r, g, b, a) = LuaValues.ToColor(L, idx);
        return new Color(r, g, b, a);
    }

    public static LuaBindingSet Create() => new LuaBindingSet()
        .Add<EngineObject>(Module)
        .Add<SceneObject>(Module)
        .Add<Component>(Module)
        .Add<Behaviour>(Module)
        .Add<Node>(Module)
        .Add<RectNode>(Module)
        .Add<Rect>(Module)
        .Add<RectAxis>(Module)
        .Add<RectEdge>(Module)
        .Add<Engine.Engine>(Module)
        .Add<Time>(Module)
        .Add<Input>(Module)
        .Add<Key>(Module)
        .Add<Application>(Module)
        .Add<PlatformKind>(Module)
        .Add<NetworkReachability>(Module)
        .Add<Scenes>(Module)
        .Add<Scene>(Module)
        .Add<SceneLoadMode>(Module)
        .Add<AsyncOp>(Module)
        .Add<WaitSeconds>(Module)
        .Add<WaitRealSeconds>(Module)
        .Add<WaitEndOfFrame>(Module)
        .Add(typeof(Log), Module)
        .Add<TextAsset>(Module)
        .Add<Texture2D>(Module)
        .Add<Sprite>(Module)
        .Add<SpriteAtlas>(Module)
        .Add<Material>(Module)
        .Add<Shader>(Module)
        .Add<Template>(Module)
        .Add<Bundle>(Module)
        .Add<Camera>(Module)
        .Add<Renderer>(Module)
        .Add<Canvas>(Module)
        .Add<CanvasScaler>(Module)
        .Add<Graphic>(Module)
        .Add<Image>(Module)
        .Add<RawImage>(Module)
        .Add<RectMask>(Module)
        .Add<Mask>(Module)
        .Add<LayoutElement>(Module)
        .Add<ContentSizeFitter>(Module)
        .Add<HorizontalLayoutGroup>(Module)
        .Add<VerticalLayoutGroup>(Module)
        .Add<GridLayoutGroup>(Module)
        .Add<TextElement>(Module)
        .Add<InputField>(Module)
        .Add<ClipAnimation>(Module)
        .Add<Animator>(Module)
        .Add<AnimationClip>(Module)
        .Add<AnimationState>(Module)
        .Add<ClipCurve>(Module)
        .Add<ClipWrap>(Module);
}
