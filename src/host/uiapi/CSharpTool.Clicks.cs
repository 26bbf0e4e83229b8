using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.UI.Controls;
using Tovra.Platform.UI.Events;
using Tovra.Host.UI.Components;

namespace Tovra.Host.UiApi;

// Click bindings: the pointer relay's click list and the button's click event, both recorded in Args so that
// a click can be struck from script, copied and removed again.
public static partial class CSharpTool
{
    const string SrcMissing = "src obj对象是空";
    const string SrcArgsMissing = "src Args 是空";
    const string ClickAudioMissing = "组件不存在 ClickAudio";
    const string CloseUiMissing = "组件不存在 CloseUi";
    static readonly string ButtonMissing = Absent<Button>("组件找不到 ");

    /// <summary>Adds <paramref name="func"/> to the functions a pointer click calls with the selected object; <paramref name="reset"/> first drops the earlier ones.</summary>
    public static void SetClick(SceneObject obj, LuaFunction? func, bool reset)
    {
        if (Resolve(obj, out var node))
            SetClick(node, func, reset);
    }

    public static void SetClick(Node trans, LuaFunction? func, bool reset)
    {
        if (Present(trans))
            BindPointerClick(trans.SceneObject, func, null, reset);
    }

    public static void SetIOnClick(SceneObject obj, LuaFunction? func, bool reset) => SetClick(obj, func, reset);

    public static void SetIOnClick(Node trans, LuaFunction? func, bool reset) => SetClick(trans, func, reset);

    /// <summary>As <see cref="SetClick(Node, LuaFunction, bool)"/>; an object without <see cref="ClickAudio"/> also gets <paramref name="audioFunc"/> as one more function.</summary>
    public static void SetIOnClickAndAudio(SceneObject obj, LuaFunction? func, LuaFunction? audioFunc, bool reset)
    {
        if (Resolve(obj, out var node))
            SetIOnClickAndAudio(node, func, audioFunc, reset);
    }

    public static void SetIOnClickAndAudio(Node trans, LuaFunction? func, LuaFunction? audioFunc, bool reset)
    {
        if (Present(trans))
            BindPointerClick(trans.SceneObject, func, audioFunc, reset);
    }

    /// <summary>
    /// Adds a click action calling <c>func()</c> to the object's button (added when absent) and to the click
    /// record. <paramref name="reset"/> 2 first removes the recorded actions, 1 every run-time listener of the
    /// button (the record keeps its actions). A nil function removes the button instead.
    /// </summary>
    public static void SetBtnClick(SceneObject obj, LuaFunction? func, int reset)
    {
        if (Resolve(obj, out var node))
            SetBtnClick(node, func, reset);
    }

    public static void SetBtnClick(Node trans, LuaFunction? func, int reset)
    {
        if (Present(trans))
            BindButtonClick(trans.SceneObject, func, null, reset);
    }

    /// <summary>As <see cref="SetBtnClick(Node, LuaFunction, int)"/>; each click then calls <paramref name="audioFunc"/> too while the object has no <see cref="ClickAudio"/>.</summary>
    public static void SetBtnClickAndAudio(SceneObject obj, LuaFunction? func, LuaFunction? audioFunc, int reset)
    {
        if (Resolve(obj, out var node))
            SetBtnClickAndAudio(node, func, audioFunc, reset);
    }

    public static void SetBtnClickAndAudio(Node trans, LuaFunction? func, LuaFunction? audioFunc, int reset)
    {
        if (Present(trans))
            BindButtonClick(trans.SceneObject, func, audioFunc, reset);
    }

    /// <summary>Unguarded: a button click action when the object has a button, else a pointer click function; nothing is reset.</summary>
    public static void AddClick(Node trans, LuaFunction? func)
    {
        var owner = Required(trans, nameof(AddClick), "trans").SceneObject;
        if (owner.GetComponent<Button>() is not null)
            BindButtonClick(owner, func, null, 0);
        else
            BindPointerClick(owner, func, null, false);
    }

    /// <summary>Unguarded as to <paramref name="dest"/>: when it has a button, the button actions recorded on <paramref name="src"/> are added to it and to its record.</summary>
    public static void CopyAnyClick(Node src, Node dest)
    {
        var target = Required(dest, nameof(CopyAnyClick), "dest").SceneObject;
        if (target.GetComponent<Button>() is not { } button || !Present(src, SrcMissing))
            return;
        if (src.SceneObject.GetComponent<Args>() is not { } from)
        {
            Log.Error(SrcArgsMissing);
            return;
        }
        var to = ArgsOf(target);
        // Counted first: copying a record onto itself doubles it once.
        for (int i = 0, count = from.callActions.Count; i < count; i++)
        {
            button.OnClick.AddListener(from.callActions[i]);
            to.callActions.Add(from.callActions[i]);
        }
    }

    /// <summary>Runs the recorded button actions directly: no button, interactable test or click sound is involved.</summary>
    public static void StrikeClick(Node trans)
    {
        if (Present(trans))
            trans.SceneObject.GetComponent<Args>()?.CallActions();
    }

    /// <summary>Turns the object's toggle on, when it has one, then calls the pointer click functions with no arguments.</summary>
    public static void StrikeTriggerAndOn(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            StrikeTriggerAndOn(node);
    }

    public static void StrikeTriggerAndOn(Node trans)
    {
        if (!Present(trans))
            return;
        var owner = trans.SceneObject;
        if (owner.GetComponent<Toggle>() is { } toggle)
            toggle.IsOn = true;
        owner.GetComponent<Args>()?.CallFuncs();
    }

    /// <summary>Destroys the object's button and event trigger; the pointer relay and the click record stay.</summary>
    public static void RemoveAllClick(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            RemoveAllClick(node);
    }

    public static void RemoveAllClick(Node trans)
    {
        if (!Present(trans))
            return;
        var owner = trans.SceneObject;
        EngineObject.Destroy(owner.GetComponent<Button>());
        EngineObject.Destroy(owner.GetComponent<EventTrigger>());
    }

    /// <summary>The one function every <see cref="ClickEvent"/> calls on its click, in place of the earlier one.</summary>
    public static void SetClickFunc(LuaFunction? func) => ClickEvent.func = func;

    /// <summary>Enables or disables the first <see cref="ClickAudio"/> of the subtree.</summary>
    public static void SetEnableClickAudio(Node trans, bool enable)
    {
        if (!Present(trans))
            return;
        if (trans.SceneObject.GetComponentInChildren<ClickAudio>() is { } audio)
            audio.Enabled = enable;
        else
            Log.Error(ClickAudioMissing);
    }

    /// <summary>
    /// Sets the button's interactable flag and enables the first <see cref="ClickScale"/> of the subtree to match, so
    /// a locked element neither strikes its actions nor shrinks under the finger. Without a button only the
    /// <see cref="ClickScale"/> step is taken.
    /// </summary>
    public static void SetBtnEnable(SceneObject obj, bool interactable)
    {
        if (Resolve(obj, out var node))
            SetBtnEnable(node, interactable);
    }

    public static void SetBtnEnable(Node trans, bool interactable)
    {
        if (!Present(trans))
            return;
        var owner = trans.SceneObject;
        if (owner.GetComponent<Button>() is { } button)
            button.Interactable = interactable;
        else
            Log.Error(ButtonMissing + owner.Name);
        if (owner.GetComponentInChildren<ClickScale>() is { } feedback)
            feedback.Enabled = interactable;
    }

    /// <summary>Ends a drag the first <see cref="ClickScale"/> of the subtree was cut off in (the window closed under the finger).</summary>
    public static void IfDragingThenBack(SceneObject obj)
    {
        if (Resolve(obj, out var node))
            IfDragingThenBack(node);
    }

    public static void IfDragingThenBack(Node trans)
    {
        if (Present(trans))
            trans.SceneObject.GetComponentInChildren<ClickScale>()?.IfDragingThenBack();
    }

    /// <summary>Destroys the first <see cref="CloseUi"/> of the subtree.</summary>
    public static void DestoryCloseUi(Node trans)
    {
        if (!Present(trans))
            return;
        if (trans.SceneObject.GetComponentInChildren<CloseUi>() is { } closer)
            EngineObject.Destroy(closer);
        else
            Log.Error(CloseUiMissing);
    }

    static void BindPointerClick(SceneObject owner, LuaFunction? func, LuaFunction? audioFunc, bool reset)
    {
        var args = ArgsOf(owner);
        if (reset)
            args.ResetFuncs();
        args.funcs.Add(func);
        if (audioFunc is not null && owner.GetComponent<ClickAudio>() is null)
            args.funcs.Add(audioFunc);
        RelayOf(owner).onClick = args.CallFuncs;
    }

    static void BindButtonClick(SceneObject owner, LuaFunction? func, LuaFunction? audioFunc, int reset)
    {
        if (func is not { IsAlive: true })
        {
            EngineObject.Destroy(owner.GetComponent<Button>());
            return;
        }
        var button = owner.GetComponent<Button>() ?? owner.AddComponent<Button>();
        var args = ArgsOf(owner);
        switch (reset)
        {
            case 2:
                foreach (var recorded in args.callActions)
                    button.OnClick.RemoveListener(recorded);
                args.callActions.Clear();
                break;
            case 1:
                button.OnClick.RemoveAllListeners();
                break;
        }
        Action action = new ButtonClickAction(owner, func, audioFunc).Invoke;
        button.OnClick.AddListener(action);
        args.callActions.Add(action);
        button.Transition = SelectionTransition.None;
    }

    static Args ArgsOf(SceneObject owner) => owner.GetComponent<Args>() ?? owner.AddComponent<Args>();

    static SetDragEvent RelayOf(SceneObject owner) => owner.GetComponent<SetDragEvent>() ?? owner.AddComponent<SetDragEvent>();
}
