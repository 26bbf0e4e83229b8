using System.Numerics;

namespace Tovra.Platform.Engine;

/// <summary>
/// Plays an <see cref="InputScript"/> as the input's driver: from the first frame it drives, each frame reports
/// the events of the step due, through the same reporting methods the window uses, so they take effect in that
/// frame like the user's would. When the last step is played it reports nothing more and stays the driver:
/// what is left of the run keeps the state the script ended in, untouched by the user's own input.
/// </summary>
public sealed class InputScriptPlayer : IInputDriver
{
    readonly InputScript _script;
    readonly Action<string>? _screenshot;
    int _step;
    int _frameInStep;
    Input? _input;

    /// <param name="script">The steps to play.</param>
    /// <param name="screenshot">Saves the picture of the current frame to a path; null where there is no picture
    /// (a script with screenshot steps is refused then).</param>
    /// <exception cref="InputScriptException">The script takes screenshots and <paramref name="screenshot"/> is null.</exception>
    public InputScriptPlayer(InputScript script, Action<string>? screenshot = null)
    {
        if (screenshot == null && script.FirstScreenshot is { } step)
            throw new InputScriptException(script.ProblemAt(step, "screenshot needs a window"));
        _script = script;
        _screenshot = screenshot;
    }

    /// <summary>The script's name in messages.</summary>
    public string Name => _script.Name;

    public bool Finished => _step >= _script.Steps.Count;

    /// <summary>The line of the step being played, or 0 once finished.</summary>
    public int CurrentLine => Finished ? 0 : _script.Steps[_step].Line;

    /// <summary>Frames the script still lasts.</summary>
    public long FramesLeft => Finished ? 0 : _script.Steps.Skip(_step).Sum(s => (long)s.FrameCount) - _frameInStep;

    internal Input Input => _input!;

    /// <summary>Where the pointer stood when the current step began.</summary>
    internal Vector2 StepStart { get; private set; }

    public void ReportFrame(Input input)
    {
        if (Finished)
            return;
        _input = input;
        var step = _script.Steps[_step];
        if (_frameInStep == 0)
            StepStart = input.PointerPosition;
        try
        {
            step.Report(this, _frameInStep);
        }
        catch (Exception e)
        {
            Log.Error(_script.ProblemAt(step, e.Message));
        }
        if (++_frameInStep < step.FrameCount)
            return;
        _frameInStep = 0;
        _step++;
    }

    internal void TakeScreenshot(string path) => _screenshot!(path);
}
