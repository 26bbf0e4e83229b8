using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Controls;

namespace Tovra.Host.UI.Components;

/// <summary>
/// An element that shows the state of the nearest toggle at or above it: when it starts it takes its resting
/// look (<see cref="Remember"/>), then shows the toggle's state and every later change of it (<see cref="Show"/>).
/// A clone of a started one keeps the resting look it was cloned with, since its element may be showing "on".
/// </summary>
public abstract class ToggleFollower : Behaviour
{
    [NotCloned] Toggle? _toggle;
    [NotCloned] Action<bool>? _show;
    bool _rested;

    // Lower-case: the names the program's components have always had.
    public Vector3 offset;

    /// <summary>The rectangle that moves by <see cref="offset"/> while on.</summary>
    public RectNode? trans { get; private set; }

    /// <summary>The resting local position.</summary>
    public Vector3 oldPos { get; private set; }

    protected override void Start()
    {
        trans = SceneObject.RectNode;
        if (!_rested)
            oldPos = Node.LocalPosition;
        Remember(firstStart: !_rested);
        _rested = true;
        _toggle = GetComponentInParent<Toggle>();
        if (_toggle is null)
            return;
        _show = Show;
        Show(_toggle.IsOn);
        _toggle.OnValueChanged.AddListener(_show);
    }

    protected override void OnDestroy()
    {
        if (_toggle is { } toggle && toggle && _show is not null)
            toggle.OnValueChanged.RemoveListener(_show);
    }

    /// <summary>Finds the element's parts and, on the first start of its line of clones, takes its resting look.</summary>
    protected abstract void Remember(bool firstStart);

    protected abstract void Show(bool on);

    /// <summary>Puts the element at its resting position, moved by <see cref="offset"/> while on.</summary>
    protected void Place(bool on) => Node.LocalPosition = on ? oldPos + offset : oldPos;
}
