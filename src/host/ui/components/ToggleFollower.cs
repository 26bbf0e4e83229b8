using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.UI.Controls;

namespace Tovra.Host.UI.Components;

/// <summary>
/// An element that shows the state of the nearest toggle at or above it: when it starts it takes its resting
/// look (<see cref="Remember"/>), then shows the toggle's state and every later change of it (<see cref="Show"/>).
/// </summary>
public abstract class ToggleFollower : Behaviour
{
    [NotCloned] Toggle? _toggle;
    [NotCloned] Action<bool>? _show;

    // Lower-case: the names the program's components have always had.
    public Vector3 offset;

    /// <summary>The rectangle that moves by <see cref="offset"/> while on.</summary>
    public RectNode? trans { get; private set; }

    /// <summary>The resting local position.</summary>
    public Vector3 oldPos { get; private set; }

    protected override void Start()
    {
        trans = SceneObject.RectNode;
        oldPos = Node.LocalPosition;
        Remember();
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

    /// <summary>Takes the element's resting look, before the toggle's state is first shown.</summary>
    protected abstract void Remember();

    protected abstract void Show(bool on);

    /// <summary>Puts the element at its resting position, moved by <see cref="offset"/> while on.</summary>
    protected void Place(bool on) => Node.LocalPosition = on ? oldPos + offset : oldPos;
}
