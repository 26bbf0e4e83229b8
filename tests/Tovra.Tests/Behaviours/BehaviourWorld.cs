using System.Numerics;
using System.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Engine;
using Tovra.Tests.UiApi;

namespace Tovra.Tests.Behaviours;

/// <summary>
/// A started host on a 1080×1920 screen whose app table writes every "OnMisc" message to the Lua list
/// <c>misc</c>; builds windows from template text and drives the pointer from Lua through
/// <c>Engine.InputDriver</c>, one engine frame per step. Screen points are relative to the screen's centre.
/// </summary>
public sealed class BehaviourWorld : IDisposable
{
    public static readonly Vector2 Centre = new(540f, 960f);

    private readonly UiApiWorld _world = new();

    public BehaviourWorld()
    {
        _world.Engine.Application.SetScreenSize(1080, 1920);
        _world.Eval("""
            misc = {}
            log = {}
            App = {}
            function App:OnMisc(array)
              local parts = {}
              for i = 0, array.Length - 1 do
                local v = array[i]
                parts[#parts + 1] = type(v) == "userdata" and v.Name or tostring(v)
              end
              misc[#misc + 1] = table.concat(parts, ",")
            end
            Tovra.GameMgr.SetAppTable(App)
            """);
    }

    public Platform.Engine.Engine Engine => _world.Engine;

    public object? this[string global]
    {
        get => _world[global];
        set => _world[global] = value;
    }

    public object? Eval(string code) => _world.Eval(code);

    public void Frames(int count = 1) => _world.Frames(count);

    public List<string> Errors() => _world.Errors();

    /// <summary>Every "OnMisc" message so far, its values joined by commas, the messages by " | ".</summary>
    public string Misc => (string)Eval("return table.concat(misc, ' | ')")!;

    /// <summary>What scripts appended to the Lua list <c>log</c>, joined by " | ".</summary>
    public string Log => (string)Eval("return table.concat(log, ' | ')")!;

    /// <summary>
    /// Instantiates a template written as text, hands it to <paramref name="beforeStart"/>, then runs one frame so
    /// its components start and it is drawn.
    /// </summary>
    public SceneObject Window(string json, Action<SceneObject>? beforeStart = null)
    {
        var template = new Template("Test.template", TemplateDocument.ParseTemplate("UI/Test.template", Encoding.UTF8.GetBytes(json)));
        var window = template.Instantiate()!;
        beforeStart?.Invoke(window);
        Frames();
        return window;
    }

    public static T Find<T>(SceneObject root, string path) where T : class =>
        root.Node.Find(path)!.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException(path + " has no " + typeof(T).Name);

    /// <summary>Moves to the point and presses a button there (0 left, 1 right, 2 middle).</summary>
    public void Press(Vector2 offset, int button = 0)
    {
        Drive(Move(offset) + " Engine.InputDriver.Press(" + button + ")");
        Frames();
    }

    public void MoveTo(Vector2 offset)
    {
        Drive(Move(offset));
        Frames();
    }

    public void Release(int button = 0)
    {
        Drive("Release(" + button + ")");
        Frames();
    }

    public void Click(Vector2 offset, int button = 0)
    {
        Press(offset, button);
        Release(button);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Press(from);
        for (int i = 1; i <= steps; i++)
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    private static string Move(Vector2 offset) => FormattableString.Invariant($"Move({Centre.X + offset.X}, {Centre.Y + offset.Y})");

    private void Drive(string call) => Eval("Engine.InputDriver." + call);

    public void Dispose() => _world.Dispose();
}
