using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.Text;

namespace Tovra.Host.UI.Text;

/// <summary>
/// Types a text into the text element on its object one UTF-16 unit at a time, then calls a Lua function.
/// Colour spans ("&lt;color=#…&gt;…&lt;/color&gt;") are shown in their colour from their first character on, their
/// tags never half-written; any other markup is typed out like ordinary text.
/// </summary>
public sealed partial class UiPrinter : Behaviour
{
    public const string MissingTextMessage = "未找到Text组件";
    private const string OpenTag = "<color=";
    private const string CloseTag = "</color>";

    private float printWaitTime = 0.2f;
    // A copy starts idle and finds its own text element.
    [NotCloned] private TextElement? text;
    [NotCloned] private string printText = "";
    [NotCloned] private float printDelay;
    [NotCloned] private bool printEnd = true;
    [NotCloned] private readonly List<(int Start, int End)> colorIndexList = [];
    [NotCloned] private readonly List<string> colorStringList = [];
    [NotCloned] private readonly StringBuilder _textBuilder = new();
    [NotCloned] private Routine? _printer;
    [NotCloned] private WaitSeconds? _wait;

    /// <summary>Seconds between two characters.</summary>
    public float PrintWaitTime
    {
        get => printWaitTime;
        set => printWaitTime = value;
    }

    /// <summary>True when no typing is in progress.</summary>
    public bool PirntEnd => printEnd;

    /// <summary>The text being typed, without its colour tags.</summary>
    public string PrintText => printText;

    /// <summary>Starts typing <paramref name="textStr"/> after <paramref name="delay"/> seconds; ignored while typing.</summary>
    public void DoTextPrinter(string? textStr, float delay, LuaFunction? func)
    {
        if (!printEnd)
            return;
        printEnd = false;
        printText = DealColorIndex(textStr ?? "");
        printDelay = delay;
        _printer = StartRoutine(Printer(func));
    }

    /// <summary>Ends typing at once and shows the whole text; the Lua function is not called.</summary>
    public void StopTextPrinter()
    {
        if (printEnd)
            return;
        StopRoutine(_printer);
        _printer = null;
        printEnd = true;
        if (text is { } element && element)
            element.Text = GetShowStr(printText);
    }

    /// <summary>Splits <paramref name="str"/> into its plain text (the result) and its colour spans.</summary>
    public string DealColorIndex(string str)
    {
        colorIndexList.Clear();
        colorStringList.Clear();
        _textBuilder.Clear();
        int previous = 0;
        foreach (Match match in ColorSpan().Matches(str))
        {
            var content = ColorContent().Match(match.Value).Groups[1].Value;
            var color = ColorValue().Match(match.Value).Groups[1].Value;
            _textBuilder.Append(str, previous, match.Index - previous);
            colorIndexList.Add((_textBuilder.Length, _textBuilder.Length + content.Length));
            colorStringList.Add(color);
            _textBuilder.Append(content);
            previous = match.Index + match.Length;
        }
        _textBuilder.Append(str, previous, str.Length - previous);
        var plain = _textBuilder.ToString();
        if (plain.Contains(OpenTag, StringComparison.Ordinal) || plain.Contains(CloseTag, StringComparison.Ordinal))
            Log.Warning("Typewriter text has a colour tag without its pair (or not of the form <color=#…>…</color> on one line); its markup is typed as text: " + str);
        return plain;
    }

    /// <summary>Displayable markup for <paramref name="str"/>, a prefix of the plain text: each span that has begun wrapped in its colour.</summary>
    public string GetShowStr(ReadOnlySpan<char> str)
    {
        _textBuilder.Clear();
        int pos = 0;
        for (int i = 0; i < colorIndexList.Count; i++)
        {
            var (start, end) = colorIndexList[i];
            if (start >= str.Length)
                continue;
            _textBuilder.Append(str[pos..start]);
            int stop = Math.Min(end, str.Length);
            _textBuilder.Append(OpenTag).Append(colorStringList[i]).Append('>').Append(str[start..stop]).Append(CloseTag);
            pos = stop;
        }
        _textBuilder.Append(str[pos..]);
        return _textBuilder.ToString();
    }

    protected override void Start()
    {
        text = GetComponent<TextElement>();
        if (text is null)
            Log.Error(MissingTextMessage);
    }

    private IEnumerator Printer(LuaFunction? func)
    {
        yield return new WaitSeconds(printDelay);
        for (int i = 0; ; i++)
        {
            if (i >= printText.Length)
            {
                // Finishing without a function is a normal end, not an error that leaves the printer busy;
                // a failing function still ends the typing.
                try
                {
                    func?.Call();
                }
                finally
                {
                    printEnd = true;
                    _printer = null;
                }
                yield break;
            }
            SetText(GetShowStr(printText.AsSpan(0, i + 1)));
            if (_wait is null || _wait.Seconds != printWaitTime)
                _wait = new WaitSeconds(printWaitTime);
            yield return _wait;
        }
    }

    private void SetText(string shown)
    {
        if (text is null)
            throw new InvalidOperationException(MissingTextMessage);
        text.Text = shown;
    }

    [GeneratedRegex(@"<color=#\w*>.*?</color>")]
    private static partial Regex ColorSpan();

    [GeneratedRegex(@"<color=#\w*>(.+)</color>")]
    private static partial Regex ColorContent();

    [GeneratedRegex(@"<color=(.+)>.*?</color>")]
    private static partial Regex ColorValue();
}
