/*
 * Runs a table of operation rows against CSharpTool through Lua and checks both the answer and the
 * error log. Calls pairs each row with the ways of calling it, Call and Target turn such a pair
 * into Lua text, and the theory compares the result with what the row promises. All cases share
 * one UiApiWorld, so the constructor rebuilds the target objects and clears the log before each
 * case. Further tests compare the table with the public static methods found by reflection and
 * check which static fields scripts can read and write.
 */
using System.Reflection;
using Tovra.Platform.Animation;
using Tovra.Platform.Assets;
using Tovra.Platform.Audio;
using Tovra.Platform.Engine;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Platform.UI.Controls;
using Tovra.Host.UiApi;
using Tovra.Host.UI.Components;
using Tovra.Host.UI.Text;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>
/// Every operation and overload of the helper library, called through Lua with a valid target, a nil one, a
/// destroyed one, a wrong type and a wrong count: a missing target gives the operation's log line and
/// default, or, for unguarded operations, a Lua error; a call that fits no overload raises the binding's error.
/// </summary>
public sealed class SurfaceTests : IClassFixture<UiApiWorld>
{
    /// <summary>
    /// Expected log lines are taken from CSharpTool's own constants, so rewording a message there
    /// needs no change here.
    /// </summary>
    const string Obj = CSharpTool.ObjMissing;
    const string Trans = CSharpTool.TransMissing;
    /// <summary>
    /// The "error:" prefix marks a row whose missing target raises a Lua error instead of logging.
    /// The text after it only has to occur somewhere in the message.
    /// </summary>
    const string Unguarded = "error:is nil or destroyed";
    const string White = "rgba(1,1,1,1)";
    /// <summary>
    /// Start of the .NET message for a null argument, expected from the string operations when Lua
    /// passes nil.
    /// </summary>
    const string NilString = "error:Value cannot be null";

    /// <summary>
    /// One overload: its name, target form ("obj", "node", "renderer", or "none" when it takes no target), the Lua text of
    /// its further arguments, the global that is a fitting target, what a missing target gives (a log line, or
    /// "error:" and part of the message) and the default it answers then.
    /// </summary>
    public sealed record Op(string Name, string Form, string Args, string Fixture, string Missing, string Default = "nil")
    {
        /// <summary>Where a nil target reaches a different overload than a destroyed object does.</summary>
        public string? NilMissing { get; init; }

        /// <summary>The arguments of an operation without a target in the nil case: a nil where a string goes.</summary>
        public string NilArgs { get; init; } = "nil";

        /// <summary>The destroyed target of an operation that takes a component rather than an object or node.</summary>
        public string? Destroyed { get; init; }

        /// <summary>
        /// Keeps a row short and recognisable when it is printed: Find with an object target reads
        /// Find(obj, 'Child'), and a row without further arguments reads GetText(node).
        /// </summary>
        public override string ToString() => Name + "(" + Form + (Args.Length > 0 ? ", " + Args : "") + ")";
    }

    /// <summary>
    /// Makes two rows, one for the overload taking a scene object and one for the overload taking
    /// its node, for operations where both behave alike. Where the two differ, as with
    /// SetToggleEnable, the rows are written out singly.
    /// </summary>
    static IEnumerable<Op> Both(string name, string args, string fixture, string missing, string fallback = "nil") =>
        [new(name, "obj", args, fixture, missing, fallback), new(name, "node", args, fixture, missing, fallback)];

    /// <summary>
    /// Makes the single row of an operation that is listed with a node target only.
    /// </summary>
    static IEnumerable<Op> Node(string name, string args, string fixture, string missing, string fallback = "nil") =>
        [new(name, "node", args, fixture, missing, fallback)];

    /// <summary>
    /// One row for each overload, which the reflection test enforces by count, so a new overload of
    /// CSharpTool needs a row here. Fixture names a Lua global set by the Build methods. An empty
    /// Missing means the default comes back with nothing logged. NilMissing is needed because nil
    /// carries no type: for SetToggleEnable with a node, nil is answered silently while a destroyed
    /// node logs ObjMissing. Rows of form "none" have no target, so their Missing describes the
    /// call made with NilArgs.
    /// </summary>
    public static readonly Op[] Operations =
    [
        .. Both("IsShowObject", "", "plain", Obj, "false"),
        .. Both("ShowObject", "false", "plain", Obj),
        .. Both("ShowChildObject", "false", "plain", Obj),
        .. Node("GetChildrenShowNum", "{}", "plain", Obj),
        .. Both("Find", "'Child'", "plain", Obj),
        .. Both("SetParent", "holder.Node", "plain", Unguarded),
        .. Both("DestroyAllChildren", "", "plain", Obj),
        .. Both("DelChildren", "", "plain", Obj),
        .. Both("DelBuddy", "", "plain", Obj),
        .. Both("NewGameObject", "Vector3.New(1, 2, 3)", "plain", Unguarded),
        .. Both("NewGameObject", "holder.Node, true", "plain", Unguarded),
        .. Both("NewGameObject2", "", "plain", Unguarded),
        .. Both("NewGameObject4", "Vector3.New(1, 2, 3), Quaternion.identity, holder.Node", "plain", Unguarded),
        .. Both("NewGameObject5", "holder.Node", "plain", Unguarded),
        .. Both("SetText", "'hi'", "text", Obj),
        .. Both("SetTextAndResize", "'hi'", "text", Obj),
        .. Both("GetText", "", "text", Obj),
        .. Both("CalcSize", "", "text", Obj),
        .. Both("GetSize", "", "text", Obj, "(0,0)"),
        .. Both("SetSize", "Vector2.New(10, 20)", "text", Obj),
        new("SetSpriteAtlas", "none", "{ atlas }", "", "error:table"),
        .. Both("SetImage", "sprite, true", "image", Obj),
        .. Both("SetImage2", "atlas, 'star', true", "image", Obj),
        .. Both("SetRaycastTarget", "false, true", "image", Obj),
        .. Both("SetImageColor", "Color.red", "image", Obj),
        .. Both("SetImagesColor", "Color.red", "holder", Obj),
        .. Both("SetTextColor", "Color.red", "text", Obj),
        .. Both("SetTextColor", "Color.red, Color.blue", "text", Obj),
        .. Both("SetTextColor", "Color.red, Color.blue, Color.green, Color.black", "text", Obj),
        .. Both("GetTextColor", "", "text", Obj, White),
        .. Both("GetOutlineColor", "", "text", Obj, White),
        .. Both("SetChildrenColor", "Color.red, Color.green, Color.blue", "holder", Obj),
        .. Node("SetColorAlpha", "0.5", "image", Obj),
        .. Node("SetChildrenColorAlpha", "0.5", "holder", Obj),
        .. Node("FindModifyAlpha", "0.5", "holder", Obj),
        .. Both("GetGradientColors", "", "text", Obj, "[rgba(0,0,0,0),rgba(0,0,0,0)]"),
        new("ColorToString", "none", "Color.New(1, 0.6, 0, 0.2)", "", "error:invalid arguments to method: CSharpTool.ColorToString"),
        new("StringToColor", "none", "'#FF9900'", "", "", "rgba(0,0,0,0)"),
        .. Both("GetInputText", "", "input", Obj),
        .. Both("SetInputText", "'abc'", "input", Obj),
        .. Both("GetInputLimit", "", "input", Obj, "0"),
        .. Both("SetToggle", "true", "toggle", Obj),
        .. Both("IsToggleOn", "", "toggle", Obj, "false"),
        new("SetToggleEnable", "obj", "false", "toggle", ""),
        new("SetToggleEnable", "node", "false", "toggle", Obj) { NilMissing = "" },
        .. Node("SetSliderEnable", "false", "slider", Obj),
        .. Both("SliderValue", "", "slider", Obj, "0"),
        .. Both("SetSliderValue", "0.5", "slider", Obj),
        .. Both("SetClick", "function() end, false", "plain", Obj),
        .. Both("SetIOnClick", "function() end, true", "plain", Obj),
        .. Both("SetIOnClickAndAudio", "function() end, function() end, false", "plain", Obj),
        .. Both("SetBtnClick", "function() end, 2", "button", Obj),
        .. Both("SetBtnClickAndAudio", "function() end, function() end, 1", "button", Obj),
        .. Node("AddClick", "function() end", "button", Unguarded),
        .. Node("CopyAnyClick", "button.Node", "button", "src obj对象是空"),
        .. Node("StrikeClick", "", "button", Obj),
        .. Both("StrikeTriggerAndOn", "", "toggle", Obj),
        .. Both("RemoveAllClick", "", "button", Obj),
        new("SetClickFunc", "none", "function() end", "", ""),
        .. Node("SetEnableClickAudio", "false", "holder", Obj),
        .. Node("DestoryCloseUi", "", "holder", Obj),
        .. Both("SetIPressDown", "function() end", "plain", Obj),
        .. Both("SetIPressUp", "function() end", "plain", Obj),
        .. Both("SetIPointerExit", "function() end", "plain", Obj),
        .. Both("SetPressDown", "function() end, true", "plain", Obj),
        .. Both("SettPressUp", "function() end, false", "plain", Obj),
        .. Both("SetPointerExit", "function() end, true", "plain", Obj),
        .. Both("SetSelect", "function() end, true", "plain", Obj),
        .. Both("SetBeginDrag", "function() end, true", "plain", Obj),
        .. Node("SetOnDrag", "function() end, true", "plain", Obj),
        .. Both("SetEndDrag", "function() end, true", "plain", Obj),
        .. Both("InputTextEvent", "'onEndEdit', function() end, true", "input", Obj),
        new("SetTextMeshProOnEndEdit", "obj", "function() end", "input", Obj),
        new("SetTextMeshProOnEndEdit", "node", "function() end", "input", Unguarded) { NilMissing = Obj },
        .. Node("ScrollRectEvent", "'onValueChanged', function() end, true", "scroll", Obj),
        .. Both("SliderEvent", "'onValueChanged', function() end, true", "slider", Obj),
        new("SetToggleFunc", "obj", "function() end, true", "toggle", ""),
        new("SetToggleFunc", "node", "function() end, true", "toggle", Obj) { NilMissing = "" },
        .. Node("GetSubObj", "1", "plain", Trans),
        .. Node("AddSubObj", "image, 2", "plain", Trans),
        .. Node("DelSubObj", "1", "plain", Trans),
        .. Node("DelAllSubObj", "1", "plain", Unguarded),
        .. Node("AddVersion", "2, true, 1", "plain", Trans),
        .. Both("GetSelfOrParentArgs", "", "plain", Obj),
        .. Node("SetParentScriptIntArgs", "'int1', 5", "plain", Obj),
        .. Node("GetLuaTable", "", "plain", Trans),
        new("GetLuaTable", "obj", "", "plain", Unguarded) { NilMissing = Trans },

        // Text measurement and string processing.
        .. Both("GetTextWidth", "", "text", Obj, "0"),
        .. Both("GetTextPreferSize", "'hi'", "text", Obj, "(0,0)"),
        .. Node("SetTextPrefer", "'hi'", "text", Obj, "(0,0)"),
        new("GetPosAtText", "none", "canvas, label, 1", "", Unguarded) { NilArgs = "nil, label, 1" },
        .. Node("SplitTextBySize", "'abc', true", "text", Unguarded),
        new("TMPStringLength", "none", "'ab'", "", NilString),
        new("TMPSplitByLen", "none", "'ab', 1", "", NilString) { NilArgs = "nil, 1" },
        new("IsTMPAllSprite", "none", "'[#emoji_1]'", "", NilString),
        new("RegexReplace", "none", "'ab', 'a', 'b'", "", NilString) { NilArgs = "nil, 'a', 'b'" },
        new("RegexReplaceList", "none", "'ab', 'a', { 'b' }", "", NilString) { NilArgs = "nil, 'a', { 'b' }" },
        new("RegexMatch", "none", "'ab', 'a'", "", NilString) { NilArgs = "nil, 'a'" },
        new("RegexReplaceEmoji", "none", "'ab'", "", NilString),
        new("ReplaceSpaceChar", "none", "'a b'", "", NilString),
        new("FindAndReplaceSpace", "none", "'a b'", "", NilString),
        new("FindAndReplaceSpace", "none", "'a b c', 'b c'", "", NilString) { NilArgs = "nil, 'b c'" },
        new("UrlEncode", "none", "'a b'", "", NilString),
        new("UrlDecode", "none", "'a+b'", "", NilString),
        new("DoLan", "obj", "{}", "plain", Unguarded),
        .. Both("StartPrinter", "'hi', 0, nil", "rich", Obj),
        new("StopTextPrinter", "obj", "", "rich", Obj),
        new("StopTextPrinter", "node", "", "rich", Unguarded) { NilMissing = Obj },
        .. Node("RedrawUnderline", "", "rich", Obj),

        // Layout, sizes and scrolling.
        .. Both("UpdateContentSizeFitterSize", "", "text", Obj),
        .. Both("GetPreferredSize", "", "text", Obj, "(0,0)"),
        .. Both("GetGridLayoutConstraint", "", "grid", Obj, "0"),
        .. Both("GetGridLayoutCellSize", "", "grid", Obj, "(0,0)"),
        .. Both("GetLayoutGroupSpace", "", "row", Obj, "0"),
        .. Both("GetLayoutGroupPadding", "", "row", Obj, "(0,0,0)"),
        .. Node("SetRectSzieXWithAchorn", "10", "plain", Obj),
        .. Node("SetRectSzieYWithAchorn", "10", "plain", Obj),
        .. Node("SetNodeSize", "100, 50, 1.5", "plain", Obj),
        .. Node("SetPivot", "2", "plain", Obj),
        .. Node("GetAreaWithChild", "", "scaled", Unguarded),
        .. Both("ResetScroll", "", "scroll", Obj),
        .. Node("SetScroll", "0.5", "scroll", Obj),
        .. Node("SetScroll2", "0.5, 0.25", "scroll", Obj),
        .. Node("SetScrollTween", "0, 1, 0.5, curve", "scroll", Obj),
        .. Both("GetScrollRectNormalizePos", "", "scroll", Obj, "(0,0)"),
        .. Both("SetScrollRectNormalizePos", "Vector2.New(0, 1)", "scroll", Obj),
        .. Node("SetScrollViewDrag", "true, false", "scroll", Obj),
        .. Node("ScrollViewDragable", "true, false", "scroll", Obj),
        .. Both("InitCellToDefault", "", "animated", Obj),

        // Motion, animation and audio.
        .. Both("DOLocalMove", "Vector3.New(1, 2, 3), 0.5", "plain", Obj),
        .. Node("DOLocalMove", "Vector3.New(1, 2, 3), 0.5, function() end", "plain", Obj),
        .. Both("DOLocalRotate", "Vector3.New(0, 0, 90), 0.5", "plain", Obj),
        .. Both("DOLocalScale", "Vector3.New(2, 2, 2), 0.5", "plain", Obj),
        .. Both("DOLocalScaleFunc", "Vector3.New(2, 2, 2), 0.5, function() end", "plain", Obj),
        .. Node("DOAnchorMoveX", "10, 0.5, 6", "plain", Obj),
        .. Node("DOAnchorMoveX", "10, 0.5, 6, function() end", "plain", Obj),
        .. Node("DOAnchorMoveY", "10, 0.5, 6", "plain", Obj),
        .. Node("DOAnchorMoveY", "10, 0.5, 6, function() end", "plain", Obj),
        .. Node("DOAnchorMoveY", "10, 0.5, function() end", "plain", Obj),
        new("DOAudioChangeValue", "obj", "0.5, 0.5, function() end", "source", Obj) { Destroyed = "goneSource" },
        .. Both("DoFade", "0.5, 0.5, 0", "tinted", Obj),
        .. Node("PlayAnimation", "'clip', 1", "animated", Obj),
        .. Both("PlayAnimation1", "", "animated", Obj),
        .. Both("StopAnimation1", "'null'", "animated", Obj),
        .. Both("PlayAnimator", "", "animated", Obj),
        .. Both("StopAnimator", "", "animated", Obj),
        .. Both("PlayAudio", "", "audio", Obj),
        .. Both("StopAudio", "", "audio", Obj),
        .. Both("PlayAllAudioSourcesOfObj", "", "audio", Obj),
        .. Both("StopAllAudioSourcesOfObj", "", "audio", Obj),
        new("SetAudioVolumeFunc", "none", "function() return -1 end", "", ""),
        .. Both("SetAudioVolumeInChildren", "1", "audio", Obj),
        .. Node("PlayFX", "", "plain", Obj),
        new("HandleMobile", "none", "", "", "error:invalid arguments to method: CSharpTool.HandleMobile"),

        // Canvases, sorting orders and materials.
        new("InitCanvas", "obj", "", "scaled", Obj),
        new("InitCanvas2", "obj", "", "scaled", Obj),
        new("SetCanvasMatch", "obj", "0.5", "scaled", Unguarded),
        new("CanvasSortOrder", "obj", "3", "scaled", Unguarded),
        .. Node("SetSortingOrder", "5", "scaled", Obj),
        .. Node("CleanUiMaterials", "true", "holder", Obj),
        new("IsUseBlurBg", "obj", "", "plain", Unguarded),
        .. Node("SetMaterialParam", "'Vector', '_MaskArea', Vector4.New(0, 0, 1, 1)", "tinted", Obj),

        // Press feedback: the button's lock and the cut-off drag.
        .. Both("SetBtnEnable", "false", "button", Obj),
        .. Both("IfDragingThenBack", "", "plain", Obj),

        // Behaviours' own helpers: copying a position, a renderer's material copies.
        .. Node("CopyPosition", "holder.Node, false", "plain", Unguarded),
        new("ModifyMateral", "renderer", "3100", "renderer", Unguarded),

        // Operations over the behaviour components: sizes, tween sequences, layering, masking and blur.
        .. Node("UpdateSize", "", "sized", Obj),
        .. Both("StartDoScale", "true", "tweening", Obj),
        .. Both("StartDoMove", "true", "tweening", Obj),
        .. Both("SetSortingOrder", "", "scaled", Obj),
        .. Node("ModifySortingOrder", "10", "scaled", Obj),
        .. Both("UpdateLayerByArgs", "3", "layered", Obj),
        .. Both("ModifyShader", "true", "masked", Obj),
        .. Both("ModifyCellShaderByParent", "", "masked", Obj),
        .. Both("OpenBluredScreen", "false", "blured", Obj),
        .. Node("StartImageBlur", "", "blurImage", Obj),
        .. Node("StartCancelImageBlur", "", "blurImage", Obj),
        .. Node("UpdateMaskRectArea", "", "blurMask", Obj),
        .. Node("ReBlurEffect", "", "blurCamera", Obj),
    ];

    /// <summary>
    /// Multiplies the rows by the calling modes. A row with a target gives five cases and a row of
    /// form "none" three, so Both("Find", ...) yields ten.
    /// </summary>
    public static TheoryData<Op, string> Calls()
    {
        var data = new TheoryData<Op, string>();
        foreach (var op in Operations)
        {
            foreach (var mode in new[] { "valid", "nil", "destroyed", "wrong type", "wrong count" })
            {
                // The word or joins the two patterns, not the two conditions, so this reads as
                // form "none" together with either mode. Without a target there is nothing to
                // destroy or to give a wrong type.
                if (op.Form == "none" && mode is "destroyed" or "wrong type")
                    continue;
                data.Add(op, mode);
            }
        }
        return data;
    }

    /// <summary>
    /// Shared by all cases of the class through the class fixture, so globals and log lines left by
    /// one case are still there when the next begins.
    /// </summary>
    private readonly UiApiWorld _world;

    /// <summary>
    /// Runs before each case, because xUnit creates a new instance every time; a case may therefore
    /// destroy or change its targets freely.
    /// </summary>
    public SurfaceTests(UiApiWorld world)
    {
        _world = world;
        BuildFixture();
    }

    /// <summary>A fresh holder with an object of each kind the operations need, and a destroyed object.</summary>
    private void BuildFixture()
    {
        // Removes the previous case's holder at once rather than at a later frame. In the first
        // case the global is not a SceneObject yet and nothing happens.
        if (_world["holder"] is SceneObject old)
            EngineObject.DestroyImmediate(old);
        var holder = Rect("Holder");
        Rect("First", holder);
        var text = Rect("Text", holder);
        Label(text, "text");
        // Outline, Gradient and ContentSizeFitter sit on the same object as the label because the
        // outline, gradient and fitter rows all use the fixture "text".
        Add<Outline>(text);
        Add<Gradient>(text);
        Add<ContentSizeFitter>(text);
        var image = Add<Image>(Rect("Image", holder));
        var input = Rect("Input", holder);
        // The field gets a label on a child object as its text component, so the valid input rows
        // have a text to work with.
        Add<InputFieldEx>(input).TextComponent = Label(Rect("InputText", input));
        var plain = Rect("Plain", holder);
        Add<ScriptArgs>(plain);
        Add<AttachArgs>(plain);
        Add<ModifyAlpha>(plain);
        // The name must stay "Child": the Find rows look it up by that name below plain.
        Rect("Child", plain);
        var button = Rect("Button", holder);
        Add<Button>(button);
        Add<CSharpTool.Args>(button);
        var toggle = Add<Toggle>(Rect("Toggle", holder));
        var slider = Add<Slider>(Rect("Slider", holder));
        var scroll = Add<ScrollView>(Rect("Scroll", holder));
        Add<ClickAudio>(Rect("Sound", holder));
        Add<CloseUi>(Rect("Close", holder));
        var atlasTexture = new Texture2D("atlas", 4, 4);
        // The sprite's name "star" is the one the SetImage2 rows ask the atlas for, so the two
        // must change together.
        var sprite = new Sprite("star", atlasTexture, new Rect(0, 0, 4, 4), new(0.5f, 0.5f), default);
        var rich = Rect("Rich", holder);
        Label(rich, "rich");
        Add<UiPrinter>(rich);
        Add<TextUnderline>(rich);
        // The globals canvas and label hold components rather than scene objects, as the
        // GetPosAtText row passes them on directly as arguments.
        var canvas = Add<Canvas>(Rect("Canvas", holder));
        (_world["rich"], _world["canvas"], _world["label"]) = (rich.SceneObject, canvas, text.SceneObject.GetComponent<TextElement>());
        var renderer = Add<MeshRenderer>(Rect("Renderer", holder));
        // This renderer and the object Gone are created outside the holder, because both are
        // destroyed below and need no clean-up with it.
        var goneRenderer = Add<MeshRenderer>(Rect("GoneRenderer"));
        var gone = Rect("Gone");
        (_world["holder"], _world["text"], _world["image"], _world["input"], _world["plain"]) =
            (holder.SceneObject, text.SceneObject, image.SceneObject, input.SceneObject, plain.SceneObject);
        (_world["sprite"], _world["atlas"]) = (sprite, new SpriteAtlas("icons", atlasTexture, [sprite]));
        (_world["button"], _world["toggle"], _world["slider"], _world["scroll"]) =
            (button.SceneObject, toggle.SceneObject, slider.SceneObject, scroll.SceneObject);
        BuildMotionAndLayeringFixture(holder);
        BuildBehaviourFixture(holder);
        (_world["gone"], _world["goneNode"]) = (gone.SceneObject, gone);
        // The audio source has to be added and published while its object still exists; destroying
        // the object then makes goneSource the destroyed target for DOAudioChangeValue.
        _world["goneSource"] = Add<AudioSource>(gone);
        (_world["renderer"], _world["goneRenderer"]) = (renderer, goneRenderer);
        // Destroyed only after the globals are set, so Lua holds references that are not nil but
        // point to destroyed objects. That is what separates the "destroyed" mode from the "nil"
        // mode.
        EngineObject.DestroyImmediate(gone.SceneObject);
        EngineObject.DestroyImmediate(goneRenderer.SceneObject);
        // Must come last: the cases compare the whole error log, so a line left by an earlier case
        // or by this set-up would make them fail.
        _world.ClearLog();
    }

    /// <summary>The objects of the layout, scrolling, motion, audio and canvas operations.</summary>
    private void BuildMotionAndLayeringFixture(RectNode holder)
    {
        var grid = Add<GridLayoutGroup>(Rect("Grid", holder));
        var row = Add<HorizontalLayoutGroup>(Rect("Row", holder));
        // Published as "scaled": one canvas with a scaler and a mesh renderer below it serves the
        // canvas, scaler and sorting-order rows together.
        var canvas = Add<Canvas>(Rect("Canvas", holder));
        Add<CanvasScaler>(canvas.Node);
        Add<MeshRenderer>(Rect("Mesh", canvas.Node));
        var animated = Rect("Animated", holder);
        // The clip name matches the 'clip' argument of the PlayAnimation row.
        Add<ClipAnimation>(animated).AddClip(new AnimationClip { Name = "clip" });
        Add<Animator>(animated);
        var audio = Rect("Audio", holder);
        // Two globals come from this object: audio is the scene object for the play, stop and
        // volume rows, and source is the component itself, which DOAudioChangeValue takes as its
        // target.
        var source = Add<AudioSource>(audio);
        var tinted = Add<Image>(Rect("Tinted", holder));
        // A new material for each case, so the parameter set by the SetMaterialParam row is not
        // carried on this one into the next case.
        tinted.Material = new Material("tint", UiMaterials.DefaultShaderName);
        (_world["grid"], _world["row"], _world["scaled"], _world["animated"]) =
            (grid.SceneObject, row.SceneObject, canvas.SceneObject, animated.SceneObject);
        (_world["audio"], _world["source"], _world["tinted"]) = (audio.SceneObject, source, tinted.SceneObject);
        // An argument of the SetScrollTween row rather than a target.
        _world["curve"] = ValueCurve.Line(0f, 0f, 1f, 1f);
    }

    /// <summary>The objects of the operations over the behaviour components.</summary>
    private void BuildBehaviourFixture(RectNode holder)
    {
        // The behaviour widgets get a canvas of their own under the holder, separate from the
        // "scaled" one, while the blur camera hangs directly from the holder.
        var canvas = Add<Canvas>(Rect("BehaviourCanvas", holder)).Node;
        var sized = Rect("Sized", canvas);
        Add<MaxSize>(sized);
        // Gives the sized object a child with a real extent, 40 by 30, instead of leaving it
        // without content for the UpdateSize row.
        Rect("SizedChild", sized).SizeDelta = new(40f, 30f);
        var tweening = Rect("Tweening", canvas);
        // Both tween components share one object, so the StartDoScale and StartDoMove rows can use
        // the same fixture.
        Add<UiScale>(tweening);
        Add<UiDoMove>(tweening);
        var layered = Rect("Layered", canvas);
        Add<SetEffectLayer>(layered);
        var masked = Rect("Masked", canvas);
        Add<ParticleMask>(masked);
        var blured = Rect("Blured", canvas);
        Add<RawImage>(blured);
        Add<StaticBluredScreen>(blured);
        var blurImage = Rect("BlurImage", canvas);
        Add<Image>(blurImage);
        Add<ImageBlurChange>(blurImage);
        var blurMask = Rect("BlurMask", canvas);
        Add<ScrollBlurMask>(blurMask);
        var blurCamera = Rect("BlurCamera", holder);
        // The camera is switched off, yet the valid ReBlurEffect row must still answer without an
        // error.
        Add<Camera>(blurCamera).Enabled = false;
        Add<BlurEffect>(blurCamera);
        (_world["sized"], _world["tweening"], _world["layered"], _world["masked"]) =
            (sized.SceneObject, tweening.SceneObject, layered.SceneObject, masked.SceneObject);
        (_world["blured"], _world["blurImage"], _world["blurMask"], _world["blurCamera"]) =
            (blured.SceneObject, blurImage.SceneObject, blurMask.SceneObject, blurCamera.SceneObject);
    }

    /// <summary>
    /// Gives the Lua text of the first argument, or an empty text when the operation takes no
    /// target. The order of the arms matters: "none" has to win before the nil arm, and nil and
    /// wrong type apply to all other forms alike. The modes "valid" and "wrong count" fall through
    /// to the fitting target, so a node row on plain gives plain.Node. The wrong type is true, a
    /// boolean, which is neither object, node nor renderer.
    /// </summary>
    static string Target(Op op, string mode) => (op.Form, mode) switch
    {
        ("none", _) => "",
        (_, "nil") => "nil",
        (_, "wrong type") => "true",
        ("obj", "destroyed") => op.Destroyed ?? "gone",
        ("renderer", "destroyed") => "goneRenderer",
        ("renderer", _) => op.Fixture,
        ("node", "destroyed") => "goneNode",
        ("obj", _) => op.Fixture,
        _ => op.Fixture + ".Node",
    };

    /// <summary>
    /// Builds the complete call. Find on an object gives CSharpTool.Find(plain, 'Child') when
    /// valid, CSharpTool.Find(nil, 'Child') for nil and CSharpTool.Find(gone, 'Child') when
    /// destroyed.
    /// </summary>
    static string Call(Op op, string mode)
    {
        var arguments = new List<string>();
        var target = Target(op, mode);
        if (target.Length > 0)
            arguments.Add(target);
        // Here NilArgs replaces the normal arguments altogether, even when there are none:
        // HandleMobile() becomes HandleMobile(nil), which fits no overload, and that is why its
        // row expects the binding's error.
        if (op.Form == "none" && mode == "nil")
            arguments.Add(op.NilArgs);
        else if (op.Args.Length > 0)
            arguments.Add(op.Args);
        // Seven extra values are more than any row passes in total, the longest valid calls having
        // five arguments, so the count cannot match another listed overload by accident.
        if (mode == "wrong count")
            arguments.Add("1, 2, 3, 4, 5, 6, 7");
        return "CSharpTool." + op.Name + "(" + string.Join(", ", arguments) + ")";
    }

    /// <summary>
    /// Try answers with "ok:" and the value, or "error:" and the message. Both the answer and the
    /// error log are checked in each mode, so an operation that answers correctly but logs
    /// something unexpected fails too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_overload_answers_through_Lua_as_its_conventions_say(Op op, string mode)
    {
        var result = _world.Try(Call(op, mode));

        // Only the nil and destroyed modes use this value. A null NilMissing falls back to
        // Missing, whereas an empty one is kept and means that nothing is logged.
        var missing = mode == "nil" ? op.NilMissing ?? op.Missing : op.Missing;
        switch (mode)
        {
            // Only success is required here; the returned value is not compared, so a wrong but
            // error-free answer passes.
            case "valid":
                Assert.StartsWith("ok:", result);
                Assert.Empty(_world.Errors());
                break;
            // The binding has to reject the call before the operation runs, so the message is
            // compared in full and the log must stay empty.
            case "wrong type" or "wrong count":
                Assert.Equal("error:invalid arguments to method: CSharpTool." + op.Name, result);
                Assert.Empty(_world.Errors());
                break;
            // Reached for nil and destroyed targets of unguarded operations. The prefix is cut off
            // and the rest is searched for in the message, since the wording around it varies.
            case var _ when missing.StartsWith("error:", StringComparison.Ordinal):
                Assert.StartsWith("error:", result);
                Assert.Contains(missing["error:".Length..], result, StringComparison.Ordinal);
                Assert.Empty(_world.Errors());
                break;
            // Guarded operations answer their default and log exactly one line, or none when
            // Missing is empty. GetSize on nil must give "ok:(0,0)" together with the single line
            // ObjMissing.
            default:
                Assert.Equal("ok:" + op.Default, result);
                Assert.Equal(missing.Length == 0 ? [] : [missing], _world.Errors());
                break;
        }
    }

    /// <summary>
    /// Compares names and overload counts only, not parameter types. The three Both rows of
    /// SetTextColor, for example, stand for six public methods, and a seventh without a row would
    /// fail here.
    /// </summary>
    [Fact]
    public void The_table_lists_every_overload_the_scripts_can_call()
    {
        // IsSpecialName drops property accessors and operators, which reflection returns along
        // with ordinary methods.
        var bound = typeof(CSharpTool).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => !m.IsSpecialName)
            .GroupBy(m => m.Name)
            .ToDictionary(g => g.Key, g => g.Count());
        var listed = Operations.GroupBy(o => o.Name).ToDictionary(g => g.Key, g => g.Count());

        // Both sides are sorted by name because the pairs are compared in sequence and the table
        // is grouped by topic.
        Assert.Equal(bound.OrderBy(p => p.Key), listed.OrderBy(p => p.Key));
    }

    /// <summary>
    /// Relies on the fields still holding their first values, so a test that writes them has to put
    /// them back.
    /// </summary>
    [Fact]
    public void The_binding_shows_the_script_visible_static_fields_with_their_first_values_and_hides_the_rest()
    {
        // Walking the list with ipairs keeps the output in the order of names, so it can be
        // compared as one string. A field the binding does not expose reads as nil.
        var seen = _world.Eval("""
            local names = { "TMSSpriteRegexStr", "DefaultHeight", "DefaultWidth", "MaxHeight", "NodeBase",
                            "spriteAtlas", "noBreakSpace", "BottomCentre" }
            local parts = {}
            for _, name in ipairs(names) do parts[#parts + 1] = name .. "=" .. tostring(CSharpTool[name]) end
            return table.concat(parts, " ")
            """);

        Assert.Equal(@"TMSSpriteRegexStr=\[#emoji_\d*\] DefaultHeight=1920 DefaultWidth=1080 MaxHeight=2160 NodeBase=1080 " +
                     "spriteAtlas=nil noBreakSpace=nil BottomCentre=nil", seen);
    }

    [Fact]
    public void Scripts_write_the_writable_static_fields()
    {
        // The fields are static and outlive this test and its world. The finally block restores
        // them even when the assertion fails; otherwise the test of the first values could read
        // 720 and 'x'.
        try
        {
            _world.Eval("CSharpTool.DefaultWidth = 720 CSharpTool.TMSSpriteRegexStr = 'x'");

            Assert.Equal((720f, "x"), (CSharpTool.DefaultWidth, CSharpTool.TMSSpriteRegexStr));
        }
        finally
        {
            (CSharpTool.DefaultWidth, CSharpTool.TMSSpriteRegexStr) = (1080f, @"\[#emoji_\d*\]");
        }
    }
}
