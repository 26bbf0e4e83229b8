namespace Tovra.Platform.Engine;

/// <summary>
/// A parsed input script: steps played one after another, each lasting a whole number of frames, so a run
/// that plays it sees the same events in the same frames every time. The text format is described in
/// docs/decisions.md ("Scripted input"); <see cref="InputScriptPlayer"/> plays it.
/// </summary>
public sealed class InputScript
{
    InputScript(string name, IReadOnlyList<InputStep> steps)
    {
        Name = name;
        Steps = steps;
        FrameCount = steps.Sum(s => (long)s.FrameCount);
    }

    /// <summary>What the script is called in messages: its file name as given.</summary>
    public string Name { get; }

    public IReadOnlyList<InputStep> Steps { get; }

    /// <summary>Frames the whole script lasts.</summary>
    public long FrameCount { get; }

    /// <summary>The first step that takes a screenshot, or null.</summary>
    public ScreenshotStep? FirstScreenshot => Steps.OfType<ScreenshotStep>().FirstOrDefault();

    /// <summary>Parses <paramref name="text"/>; a malformed line throws with <paramref name="name"/>, the line number and the problem.</summary>
    /// <exception cref="InputScriptException">A line is not a step.</exception>
    public static InputScript Parse(string text, string name) => new(name, InputScriptParser.Parse(text, name));

    /// <summary>Reads and parses the file at <paramref name="path"/>, named in messages as given.</summary>
    /// <exception cref="InputScriptException">The file cannot be read or a line is not a step.</exception>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException(path + ": cannot be read: " + e.Message);
        }
        return Parse(text, path);
    }

    /// <summary>The message for a problem with <paramref name="step"/>, in the form parse errors take.</summary>
    public string ProblemAt(InputStep step, string problem) => InputScriptParser.Problem(Name, step.Line, problem);
}

/// <summary>An input script that cannot be read or parsed; the message names the file, the line and the problem.</summary>
public sealed class InputScriptException(string message) : Exception(message);
