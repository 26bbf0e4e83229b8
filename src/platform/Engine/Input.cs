using System.Numerics;
using System.Text;

namespace Tovra.Platform.Engine;

/// <summary>
/// The input state of the current frame. The backend (or a test) reports events as they happen; they take
/// effect together at the start of the next frame, so a press and release within one frame both show.
/// Positions are screen pixels with the origin at the bottom-left corner.
/// </summary>
public sealed class Input
{
    public const int ButtonCount = 3;
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    enum EventKind
    {
        Move,
        Press,
        Release,
        KeyPress,
        KeyRelease,
        Character,
        Scroll,
    }

    readonly record struct InputEvent(EventKind Kind, int Code, Vector2 Value);

    readonly List<InputEvent> _queued = [];
    readonly bool[] _buttonHeld = new bool[ButtonCount];
    readonly bool[] _buttonDown = new bool[ButtonCount];
    readonly bool[] _buttonUp = new bool[ButtonCount];
    readonly bool[] _keyHeld = new bool[KeyCount];
    readonly bool[] _keyDown = new bool[KeyCount];
    readonly bool[] _keyUp = new bool[KeyCount];
    readonly StringBuilder _typed = new();
    string _typedText = "";

    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// What drives the input instead of the user (a played input script, a Lua script through
    /// <see cref="InputDriver"/>), or null. While one is set the window reports none of its pointer, wheel, key
    /// or character events, and the driver reports its own at the start of each frame, just before the frame's
    /// events take effect.
    /// </summary>
    public IInputDriver? Driver { get; set; }

    /// <summary>Scroll wheel movement of this frame.</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText => _typedText;

    public bool AnyButtonHeld => _buttonHeld[0] || _buttonHeld[1] || _buttonHeld[2];

    public bool GetPointerDown(int button = 0) => IsButton(button) && _buttonDown[button];

    public bool GetPointerHeld(int button = 0) => IsButton(button) && _buttonHeld[button];

    public bool GetPointerUp(int button = 0) => IsButton(button) && _buttonUp[button];

    public bool GetKeyDown(Key key) => IsKey(key) && _keyDown[(int)key];

    public bool GetKeyHeld(Key key) => IsKey(key) && _keyHeld[(int)key];

    public bool GetKeyUp(Key key) => IsKey(key) && _keyUp[(int)key];

    public void MovePointer(Vector2 position) => _queued.Add(new InputEvent(EventKind.Move, 0, position));

    public void PressPointer(int button = 0) => QueueButton(EventKind.Press, button);

    public void ReleasePointer(int button = 0) => QueueButton(EventKind.Release, button);

    public void PressKey(Key key) => QueueKey(EventKind.KeyPress, key);

    public void ReleaseKey(Key key) => QueueKey(EventKind.KeyRelease, key);

    public void TypeCharacter(char character) => _queued.Add(new InputEvent(EventKind.Character, character, default));

    public void Scroll(Vector2 delta) => _queued.Add(new InputEvent(EventKind.Scroll, 0, delta));

    /// <summary>Turns the events reported since the last frame into this frame's state.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        Array.Clear(_keyDown);
        Array.Clear(_keyUp);
        ScrollDelta = Vector2.Zero;
        _typed.Clear();
        Driver?.ReportFrame(this);
        foreach (var e in _queued)
            Apply(e);
        _queued.Clear();
        _typedText = _typed.Length == 0 ? "" : _typed.ToString();
    }

    void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.Move:
                PointerPosition = e.Value;
                break;
            case EventKind.Press:
                Press(_buttonHeld, _buttonDown, e.Code);
                break;
            case EventKind.Release:
                Release(_buttonHeld, _buttonUp, e.Code);
                break;
            case EventKind.KeyPress:
                Press(_keyHeld, _keyDown, e.Code);
                break;
            case EventKind.KeyRelease:
                Release(_keyHeld, _keyUp, e.Code);
                break;
            case EventKind.Character:
                _typed.Append((char)e.Code);
                break;
            case EventKind.Scroll:
                ScrollDelta += e.Value;
                break;
        }
    }

    static void Press(bool[] held, bool[] down, int code)
    {
        if (held[code])
            return;
        held[code] = true;
        down[code] = true;
    }

    static void Release(bool[] held, bool[] up, int code)
    {
        if (!held[code])
            return;
        held[code] = false;
        up[code] = true;
    }

    void QueueButton(EventKind kind, int button)
    {
        if (IsButton(button))
            _queued.Add(new InputEvent(kind, button, default));
    }

    void QueueKey(EventKind kind, Key key)
    {
        if (IsKey(key))
            _queued.Add(new InputEvent(kind, (int)key, default));
    }

    static bool IsButton(int button) => (uint)button < ButtonCount;

    static bool IsKey(Key key) => key != Key.None && (uint)key < (uint)KeyCount;
}
