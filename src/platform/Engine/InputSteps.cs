using System.Numerics;

namespace Tovra.Platform.Engine;

/// <summary>
/// One step of an input script, written on <see cref="Line"/>. A step lasts <see cref="FrameCount"/> frames and
/// reports its events through the input's reporting methods, as the window does with the user's.
/// </summary>
public abstract record InputStep(int Line)
{
    public virtual int FrameCount => 1;

    /// <summary>Reports the events of the step's frame <paramref name="frame"/> (0 is its first).</summary>
    internal abstract void Report(InputScriptPlayer player, int frame);

    /// <summary>The point <paramref name="step"/> steps of <paramref name="steps"/> along the line, landing exactly on <paramref name="to"/>.</summary>
    private protected static Vector2 Along(Vector2 from, Vector2 to, int step, int steps) =>
        step >= steps ? to : Vector2.Lerp(from, to, (float)step / steps);
}

/// <summary>Moves the pointer to <see cref="To"/>, in a straight line over <see cref="Frames"/> frames from where it is.</summary>
public sealed record MoveStep(int Line, Vector2 To, int Frames = 1) : InputStep(Line)
{
    public override int FrameCount => Frames;

    internal override void Report(InputScriptPlayer player, int frame) =>
        player.Input.MovePointer(Along(player.StepStart, To, frame + 1, Frames));
}

public sealed record PressStep(int Line, int Button = 0) : InputStep(Line)
{
    internal override void Report(InputScriptPlayer player, int frame) => player.Input.PressPointer(Button);
}

public sealed record ReleaseStep(int Line, int Button = 0) : InputStep(Line)
{
    internal override void Report(InputScriptPlayer player, int frame) => player.Input.ReleasePointer(Button);
}

/// <summary>Moves to <see cref="At"/> and presses in one frame, releases in the next.</summary>
public sealed record ClickStep(int Line, Vector2 At, int Button = 0) : InputStep(Line)
{
    public override int FrameCount => 2;

    internal override void Report(InputScriptPlayer player, int frame)
    {
        if (frame == 0)
        {
            player.Input.MovePointer(At);
            player.Input.PressPointer(Button);
        }
        else
            player.Input.ReleasePointer(Button);
    }
}

/// <summary>
/// Moves to <see cref="From"/> and presses in its first frame, moves in a straight line to <see cref="To"/> over
/// the next <see cref="Frames"/> frames, and releases in the frame after, where the pointer stands still.
/// </summary>
public sealed record DragStep(int Line, Vector2 From, Vector2 To, int Frames, int Button = 0) : InputStep(Line)
{
    public override int FrameCount => Frames + 2;

    internal override void Report(InputScriptPlayer player, int frame)
    {
        var input = player.Input;
        if (frame == 0)
        {
            input.MovePointer(From);
            input.PressPointer(Button);
        }
        else if (frame <= Frames)
            input.MovePointer(Along(From, To, frame, Frames));
        else
            input.ReleasePointer(Button);
    }
}

/// <summary>Turns the wheel by <see cref="Delta"/> steps (y positive away from the user).</summary>
public sealed record ScrollStep(int Line, Vector2 Delta) : InputStep(Line)
{
    internal override void Report(InputScriptPlayer player, int frame) => player.Input.Scroll(Delta);
}

/// <summary>Types <see cref="Text"/> in one frame.</summary>
public sealed record TypeStep(int Line, string Text) : InputStep(Line)
{
    internal override void Report(InputScriptPlayer player, int frame)
    {
        foreach (var c in Text)
            player.Input.TypeCharacter(c);
    }
}

/// <summary>Presses and releases <see cref="Key"/> in one frame.</summary>
public sealed record KeyStep(int Line, Key Key) : InputStep(Line)
{
    internal override void Report(InputScriptPlayer player, int frame)
    {
        player.Input.PressKey(Key);
        player.Input.ReleaseKey(Key);
    }
}

/// <summary>Presses <see cref="Key"/> and holds it (for modifiers: a click or key with Shift or Control held).</summary>
public sealed record KeyDownStep(int Line, Key Key) : InputStep(Line)
{
    internal override void Report(InputScriptPlayer player, int frame) => player.Input.PressKey(Key);
}

public sealed record KeyUpStep(int Line, Key Key) : InputStep(Line)
{
    internal override void Report(InputScriptPlayer player, int frame) => player.Input.ReleaseKey(Key);
}

/// <summary>Reports nothing for <see cref="Frames"/> frames.</summary>
public sealed record WaitStep(int Line, int Frames) : InputStep(Line)
{
    public override int FrameCount => Frames;

    internal override void Report(InputScriptPlayer player, int frame)
    {
    }
}

/// <summary>Saves the picture of the frame as a PNG at <see cref="Path"/> (relative to the working directory).</summary>
public sealed record ScreenshotStep(int Line, string Path) : InputStep(Line)
{
    internal override void Report(InputScriptPlayer player, int frame) => player.TakeScreenshot(Path);
}
