using System.Numerics;

namespace Tovra.Platform.Engine;

/// <summary>
/// The input as a script drives it, for UI tests written in Lua. The first call takes the input from the user
/// (the window stops reporting its own events) until <see cref="Stop"/>. Events are reported as the window
/// reports the user's: they take effect together at the start of the next frame. Positions are screen pixels
/// from the bottom-left corner, buttons 0 left, 1 right, 2 middle.
/// </summary>
public static class InputDriver
{
    /// <summary>Holds the input for a script that reports its events itself, call by call.</summary>
    sealed class ByCall : IInputDriver
    {
        public static readonly ByCall Instance = new();

        public void ReportFrame(Input input)
        {
        }
    }

    /// <summary>Whether an input script started by <see cref="Play"/> (or the player's) has steps left.</summary>
    public static bool IsPlaying => Engine.Current.Input.Driver is InputScriptPlayer { Finished: false };

    public static void Move(float x, float y) => Take().MovePointer(new Vector2(x, y));

    public static void Press(int button = 0) => Take().PressPointer(button);

    public static void Release(int button = 0) => Take().ReleasePointer(button);

    public static void Scroll(float deltaX, float deltaY) => Take().Scroll(new Vector2(deltaX, deltaY));

    public static void Type(string text)
    {
        var input = Take();
        foreach (var c in text)
            input.TypeCharacter(c);
    }

    public static void PressKey(Key key) => Take().PressKey(key);

    public static void ReleaseKey(Key key) => Take().ReleaseKey(key);

    /// <summary>
    /// Plays the steps of <paramref name="script"/> (the format of the player's <c>--input</c> files, without
    /// screenshots) from the next frame on, in place of a script still playing. A malformed line is an error
    /// naming <paramref name="name"/> and the line.
    /// </summary>
    public static void Play(string script, string name = "input script")
    {
        var player = new InputScriptPlayer(InputScript.Parse(script, name));
        var input = Engine.Current.Input;
        if (input.Driver is InputScriptPlayer { Finished: false } playing)
            Log.Warning($"The input script {playing.Name} stops at line {playing.CurrentLine}: {name} starts");
        input.Driver = player;
    }

    /// <summary>Stops a script that plays and gives the input back to the user.</summary>
    public static void Stop() => Engine.Current.Input.Driver = null;

    static Input Take()
    {
        var input = Engine.Current.Input;
        input.Driver ??= ByCall.Instance;
        return input;
    }
}
