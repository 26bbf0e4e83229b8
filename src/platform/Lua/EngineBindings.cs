/*
 * Builds the set of engine types that Lua scripts can reach and sets up how some values cross
 * between Lua and the engine. Create gathers the runtime's own types, the engine types listed
 * here, and the particle, event and control sets into one LuaBindingSet. The static constructor
 * fills process-wide state in LuaConverters and LuaClassCompiler, and the language runs it before
 * the body of the first Create call. A set obtained from Create is therefore never handed out
 * before the converters and the component test are in place.
 */
using Tovra.Platform.Animation;
using Tovra.Platform.Assets;
using Tovra.Platform.Audio;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua.Binding;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;
using Tovra.Platform.UI.Events;

namespace Tovra.Platform.Lua;

/// <summary>
/// The engine types the scripts use, in the Lua module "Engine", and the engine values that cross as
/// the bridge's value types: colours and layout padding (<c>RectPadding</c>, read from any table with
/// left, right, top and bottom).
/// </summary>
public static class EngineBindings
{
    /// <summary>
    /// A constant is copied into the code that uses it, so reading it does not run the static
    /// constructor; only Create triggers the registrations.
    /// </summary>
    public const string Module = "Engine";

    /// <summary>
    /// Types registered here are also kept out of LuaNativeMemberCompiler: with a converter they
    /// count neither as numbers nor as host objects, so a method that takes or returns one goes to
    /// the general compiler.
    /// </summary>
    static EngineBindings()
    {
        LuaConverters.Register<Color>(
            (L, c) => LuaValues.PushColor(L, c.R, c.G, c.B, c.A),
            (L, i) => ToColor(L, i),
            LuaValues.IsTable);
        // Lua sees the same 0 to 1 channels as for Color: a channel of 51 is pushed as 51 / 255f =
        // 0.2. Reading goes through the shared ToColor, and its Color result is converted
        // implicitly to Color32.
        LuaConverters.Register<Color32>(
            (L, c) => LuaValues.PushColor(L, c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f),
            (L, i) => ToColor(L, i),
            LuaValues.IsTable);
        // The four values are pushed by position, left, right, top, bottom, but read back by name,
        // so a plain script table works too. The int casts drop fractions towards zero: 2.9
        // becomes 2 and -2.9 becomes -2.
        LuaConverters.Register<RectPadding>(
            (L, p) => LuaValues.PushValueType(L, LuaValueKind.RectPadding, p.Left, p.Right, p.Top, p.Bottom),
            (L, i) => new RectPadding((int)LuaValues.Field(L, i, "left"), (int)LuaValues.Field(L, i, "right"),
                (int)LuaValues.Field(L, i, "top"), (int)LuaValues.Field(L, i, "bottom")),
            LuaValues.IsTable);
        // The test holds for Component itself as well as for types derived from it.
        LuaClassCompiler.IsComponentLike = type => typeof(Component).IsAssignableFrom(type);
    }

    /// <summary>
    /// Serves both colour converters, so Color and Color32 accept the same tables.
    /// </summary>
    private static Color ToColor(IntPtr L, int idx)
    {
        var (r, g, b, a) = LuaValues.ToColor(L, idx);
        return new Color(r, g, b, a);
    }

    /// <summary>
    /// Each call builds a new set. The runtime types keep their own System modules rather than
    /// joining Engine. The typeof form of Add also takes static classes, which C# does not allow as
    /// type arguments. A new type that should cross as a plain table needs a converter in the
    /// static constructor, not just an entry here.
    /// </summary>
    public static LuaBindingSet Create() => new LuaBindingSet()
        .AddRange(RuntimeBindings.Create())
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
        .Add(typeof(InputDriver), Module)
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
        .Add<MeshRenderer>(Module)
        .Add<Mesh>(Module)
        .Add<Render.RenderTexture>(Module)
        .Add<CameraEffect>(Module)
        .Add<BlurCameraEffect>(Module)
        .Add(typeof(Render.ImageBlur), Module)
        .AddRange(Particles.ParticleBindings.Create())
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
        .AddRange(EventTypes())
        .AddRange(ControlTypes());

    /// <summary>The controls, their selectable base, the canvas group and the controls' enumerations.</summary>
    static LuaBindingSet ControlTypes() => new LuaBindingSet()
        .Add<Selectable>(Module)
        .Add<SelectionTransition>(Module)
        .Add<SelectionState>(Module)
        .Add<Button>(Module)
        .Add<Toggle>(Module)
        .Add<ToggleGroup>(Module)
        .Add<Slider>(Module)
        .Add<ControlDirection>(Module)
        .Add<ScrollBar>(Module)
        .Add<ScrollView>(Module)
        .Add<ScrollMovement>(Module)
        .Add<ScrollBarVisibility>(Module)
        .Add<CanvasGroup>(Module)
        .Add<ClipAnimation>(Module)
        .Add<Animator>(Module)
        .Add<AnimationClip>(Module)
        .Add<AnimationState>(Module)
        .Add<ClipCurve>(Module)
        .Add<ClipWrap>(Module)
        .Add<AudioClip>(Module)
        .Add<AudioSource>(Module)
        .Add(typeof(AudioDevice), Module)
        .Add(typeof(Vibration), Module)
        .AddRange(EventTypes());

    /// <summary>The event system, its event data and kinds, the events with listeners and the event components.</summary>
    static LuaBindingSet EventTypes() => new LuaBindingSet()
        .Add<EventSystem>(Module)
        .Add<EventKind>(Module)
        .Add<PointerButton>(Module)
        .Add<EventData>(Module)
        .Add<PointerEventData>(Module)
        .Add<CastResult>(Module)
        .Add(typeof(EventDispatch), Module)
        .Add<CallbackEventBase>(Module)
        .Add<CallbackEvent>(Module)
        .Add<FloatEvent>(Module)
        .Add<BoolEvent>(Module)
        .Add<StringEvent>(Module)
        .Add<Vector2Event>(Module)
        .Add<EventDataEvent>(Module)
        .Add<ListenerArgument>(Module)
        .Add<TemplateListener>(Module)
        .Add<EventTrigger>(Module)
        .Add<TriggerEntry>(Module)
        .Add<PolygonCollider>(Module);
}
