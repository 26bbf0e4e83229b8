using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Tweens;
using Tovra.Platform.UI.Controls;
using Tovra.Platform.UI.Events;
using Tovra.Host.UiApi;

namespace Tovra.Host.UI.Components;

/// <summary>
/// Press feedback for an element: it shrinks to <see cref="downScale"/> while pressed and, on release, springs
/// to <see cref="upScale"/> and back to its resting scale (a negative resting axis, a mirrored element, keeps its
/// sign). It takes over the clicks of its object: a release that ends no drag strikes the button actions the
/// input bindings recorded and plays the click sound, or else passes the click on to the element underneath
/// (<see cref="passEvent"/>) or to a button above (<see cref="passToButton"/>). Drags go on to the scroll view
/// and the extended scroll bars around it, so a list of such elements still scrolls. Like the buttons it stands
/// for, it answers the left button only.
/// </summary>
public sealed class ClickScale : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    const string WindowRootParent = "UIRoot";
    const int MaxWindowRootSteps = 100;

    /// <summary>The hits of the last pass-through, reused by every one.</summary>
    static readonly List<CastResult> curTargets = [];

    // Lower-case: scenes and templates know the fields by these names.
    public float downScale = 0.9f;
    public float upScale = 1f;
    public float downTime = 0.06f;
    public float upTime = 0.03f;
    public float backTime;
    public bool passEvent;
    public bool passToButton;

    public ScrollView? parentScrollRect { get; private set; }

    public ScrollBarEx? scrollBarEx { get; private set; }

    public Vector3 defaultScale { get; private set; }

    [field: NotCloned]
    public Tween? tweenerX { get; private set; }

    [field: NotCloned]
    public Tween? tweenerY { get; private set; }

    [field: NotCloned]
    public Sequence? seqX { get; private set; }

    [field: NotCloned]
    public Sequence? seqY { get; private set; }

    public Button? parentButton { get; private set; }

    public Button? selfButton { get; private set; }

    public ClickAudio? clickAudio { get; private set; }

    [field: NotCloned]
    public bool draging { get; private set; }

    protected override void Start()
    {
        defaultScale = WindowRoot().GetComponent<ScriptArgs>() is { float1: > 0f } args
            ? new Vector3(args.float1)
            : Node.LocalScale;
        selfButton = GetComponent<Button>();
        if (selfButton is not null)
            selfButton.Enabled = false;
        clickAudio = GetComponent<ClickAudio>();
        if (clickAudio is not null)
            clickAudio.Enabled = false;
        if (passToButton)
            parentButton = GetComponentInParent<Button>();
        parentScrollRect = GetComponentInParent<ScrollView>();
        scrollBarEx = GetComponentInParent<ScrollBarEx>();
    }

    /// <summary>The node just below the one named "UIRoot" above this object (or the top, or where the walk gave up).</summary>
    Node WindowRoot()
    {
        var node = Node;
        for (int step = 0; step < MaxWindowRootSteps && node.Parent is { } parent && parent.Name != WindowRootParent; step++)
            node = parent;
        return node;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        KillIfPlaying(seqX);
        KillIfPlaying(seqY);
        tweenerX = Play(Node.TweenLocalScaleAxis(0, Signed(downScale, defaultScale.X), downTime));
        tweenerY = Play(Node.TweenLocalScaleAxis(1, Signed(downScale, defaultScale.Y), downTime));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        KillIfPlaying(tweenerX);
        KillIfPlaying(tweenerY);
        if (defaultScale.X != upScale)
        {
            seqX = Spring(0, defaultScale.X);
            seqY = Spring(1, defaultScale.Y);
        }
        else
        {
            Node.LocalScale = new Vector3(defaultScale.X, defaultScale.Y, 1f);
        }
        if (draging)
            return;
        if (selfButton)
            StrikeRecordedActions();
        if (clickAudio is { } sound && sound)
        {
            sound.CallPlayAudio();
            return;
        }
        if (passEvent)
            PassThrough(eventData);
        if (passToButton && parentButton is { } button && button)
            button.OnPointerClick(eventData);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        draging = true;
        if (parentScrollRect is { } scroll && scroll)
            scroll.OnBeginDrag(eventData);
        if (scrollBarEx is { } bars && bars)
            bars.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        if (parentScrollRect is { } scroll && scroll)
            scroll.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        draging = false;
        if (parentScrollRect is { } scroll && scroll)
            scroll.OnEndDrag(eventData);
        if (scrollBarEx is { } bars && bars)
            bars.OnEndDrag(eventData);
    }

    /// <summary>Ends a drag that was cut off (the window closed under the finger): back to the resting scale.</summary>
    public void IfDragingThenBack()
    {
        if (!draging)
            return;
        draging = false;
        Node.LocalScale = defaultScale;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && IsActiveAndEnabled)
            IfDragingThenBack();
    }

    /// <summary>To <see cref="upScale"/> with the sign of the resting axis over <see cref="upTime"/>, then back to <paramref name="resting"/> over <see cref="backTime"/>.</summary>
    Sequence Spring(int axis, float resting)
    {
        var spring = Tweening.NewSequence()
            .Append(Node.TweenLocalScaleAxis(axis, Signed(upScale, resting), upTime))
            .Append(Node.TweenLocalScaleAxis(axis, resting, backTime));
        spring.Play();
        return spring;
    }

    /// <summary>The button actions the input bindings recorded on this object, called directly as a struck click calls them.</summary>
    void StrikeRecordedActions()
    {
        if (GetComponent<CSharpTool.Args>() is not { } record)
            return;
        var actions = record.callActions;
        for (int i = 0, count = actions.Count; i < count && i < actions.Count; i++)
            actions[i]();
    }

    /// <summary>Delivers the click to the topmost element under the pointer, outside this element, that takes clicks.</summary>
    void PassThrough(PointerEventData eventData)
    {
        eventData.EventSystem.CastAll(eventData.Position, curTargets);
        try
        {
            foreach (var hit in curTargets)
            {
                if (hit.SceneObject is { } below && !below.Node.IsChildOf(Node)
                    && EventDispatch.Execute(below, eventData, EventKind.PointerClick))
                    return;
            }
        }
        finally
        {
            curTargets.Clear();
        }
    }

    static float Signed(float scale, float resting) => resting > 0f ? scale : -scale;

    static T Play<T>(T tween) where T : Tween
    {
        tween.Play();
        return tween;
    }

    static void KillIfPlaying(Tween? tween)
    {
        if (tween is { IsPlaying: true })
            tween.Kill();
    }
}
