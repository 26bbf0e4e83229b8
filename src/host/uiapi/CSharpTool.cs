using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

namespace Tovra.Host.UiApi;

/// <summary>
/// The scripts' helper library for UI work. Most operations take their target as a scene object or as its
/// node: the object form checks the object and hands its node on (<see cref="Resolve"/>), the node form checks
/// the node and looks up the component it needs (<see cref="TryGet{T}"/>). A missing target or component is
/// logged and answers the operation's default; unguarded operations (<see cref="Required{T}"/>) fail as Lua
/// errors instead.
/// </summary>
public static partial class CSharpTool
{
    internal const string ObjMissing = "obj对象是空";
    internal const string TransMissing = "trans对象是空";

    /// <summary>The atlases the sprite lookup by name asks, in order.</summary>
    [LuaHidden] public static readonly List<SpriteAtlas> spriteAtlas = [];

    [LuaHidden] public static readonly string noBreakSpace = UnicodeToString("/u00A0");

    public static string TMSSpriteRegexStr = @"\[#emoji_\d*\]";

    // Pivots and anchors the layout helpers place elements with.
    [LuaHidden] public static readonly Vector2 BottomCentre = new(0.5f, 0f);
    [LuaHidden] public static readonly Vector2 TopCentre = new(0.5f, 1f);
    [LuaHidden] public static readonly Vector2 BottomLeft = new(0f, 0f);
    [LuaHidden] public static readonly Vector2 Centre = new(0.5f, 0.5f);
    [LuaHidden] public static readonly Vector2 BottomRight = new(1f, 0f);

    public static float DefaultHeight = 1920f;
    public static float DefaultWidth = 1080f;
    public static float MaxHeight = DefaultWidth * 2f;
    public static float NodeBase = 1080f;

    /// <summary>The component message: the engine's name of the kind followed by the fixed text.</summary>
    internal static string Absent<T>(string fixedText) => typeof(T).Name + fixedText;

    /// <summary>The node of an object target; logs <paramref name="missing"/> when the object is nil or destroyed.</summary>
    internal static bool Resolve([NotNullWhen(true)] SceneObject? obj, [NotNullWhen(true)] out Node? node, string missing = ObjMissing)
    {
        if (obj)
        {
            node = obj!.Node;
            return true;
        }
        Log.Error(missing);
        node = null;
        return false;
    }

    /// <summary>Whether a node target is there; logs <paramref name="missing"/> when it is nil or destroyed.</summary>
    internal static bool Present([NotNullWhen(true)] EngineObject? target, string missing = ObjMissing)
    {
        if (target)
            return true;
        Log.Error(missing);
        return false;
    }

    /// <summary>The component a node target needs; logs the missing node or <paramref name="absent"/> and answers false without it.</summary>
    internal static bool TryGet<T>([NotNullWhen(true)] Node? node, string absent, [NotNullWhen(true)] out T? component) where T : class
    {
        component = null;
        if (!Present(node))
            return false;
        component = node.SceneObject.GetComponent<T>();
        if (component is not null)
            return true;
        Log.Error(absent);
        return false;
    }

    /// <summary>An argument of an unguarded operation: a missing one fails the call, which the scripts see as a Lua error.</summary>
    internal static T Required<T>(T? target, string operation, string argument) where T : EngineObject =>
        target ? target! : throw new ArgumentException("CSharpTool." + operation + ": " + argument + " is nil or destroyed");
}
