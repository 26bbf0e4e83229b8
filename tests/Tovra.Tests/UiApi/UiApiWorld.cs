using System.Numerics;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.Text;
using Tovra.Platform.UI;
using Tovra.Tests.Host;
using Tovra.Tests.Text;

using Tovra.Host.UiApi;

namespace Tovra.Tests.UiApi;

/// <summary>
/// A started host whose scripts call <c>CSharpTool</c>: builds rectangle trees, hands objects to Lua as
/// globals, runs Lua and reads back what it answered, raised or logged.
/// </summary>
public sealed class UiApiWorld : IDisposable
{
    // Describes any value a helper answers in one comparable line.
    private const string Describe = """
        function describe(v)
          local t = type(v)
          if t == "table" and v.r ~= nil then
            return string.format("rgba(%g,%g,%g,%g)", v.r, v.g, v.b, v.a)
          elseif t == "table" and v.z ~= nil then
            return string.format("(%g,%g,%g)", v.x, v.y, v.z)
          elseif t == "table" and v.x ~= nil then
            return string.format("(%g,%g)", v.x, v.y)
          elseif t == "userdata" and v.Length ~= nil then
            local parts = {}
            for i = 0, v.Length - 1 do parts[#parts + 1] = describe(v[i]) end
            return "[" .. table.concat(parts, ",") .. "]"
          end
          return tostring(v)
        end
        heard = {}
        -- A listener that notes its name and the arguments it was called with.
        function hear(name)
          return function(...)
            local parts = { name }
            for i = 1, select("#", ...) do parts[#parts + 1] = describe((select(i, ...))) end
            heard[#heard + 1] = table.concat(parts, " ")
          end
        end
        function try(f, ...)
          local ok, result = pcall(f, ...)
          if ok then return "ok:" .. describe(result) end
          return "error:" .. tostring(result)
        end
        """;

    private readonly HostWorld _host = new();

    public UiApiWorld()
    {
        _host.Start();
        _host.Frames(2);
        _host.Lua.DoString(Describe);
        CSharpTool.spriteAtlas.Clear();
        // Start-up complains of the packaged tree this world does not have; tests read only their own lines.
        ClearLog();
    }

    public Engine Engine => _host.Engine;

    public LuaState Lua => _host.Lua;

    public void Frames(int count = 1) => _host.Frames(count);

    public object? this[string global]
    {
        get => Lua[global];
        set => Lua[global] = value;
    }

    /// <summary>Runs a chunk and answers its first result.</summary>
    public object? Eval(string code) => _host.Eval(code);

    /// <summary>Calls the expression <paramref name="call"/> in a protected call: "ok:" and the described result, or "error:" and the message.</summary>
    public string Try(string call) => (string)Eval("return try(function() return " + call + " end)")!;

    /// <summary>The text of every error line logged since the last <see cref="ClearLog"/>.</summary>
    public List<string> Errors() => [.. _host.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text)];

    /// <summary>The text of every warning line logged since the last <see cref="ClearLog"/>.</summary>
    public List<string> Warnings() => [.. _host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text)];

    public void ClearLog() => _host.Log.Clear();

    /// <summary>What the <c>hear</c> listeners noted since the last call, in order, joined by " | ".</summary>
    public string Heard() => (string)Eval("local all = table.concat(heard, ' | ') heard = {} return all")!;

    /// <summary>Where <see cref="PointerStage"/> puts its two elements on the screen.</summary>
    public static readonly Vector2 AtA = new(390f, 960f), AtB = new(690f, 960f);

    /// <summary>
    /// A canvas over a 1080×1920 screen with the 200×200 images "A" (at <see cref="AtA"/>) and "B" (at
    /// <see cref="AtB"/>), drawn once so that they take the pointer; the globals "a" and "b" in Lua.
    /// </summary>
    public (RectNode A, RectNode B) PointerStage()
    {
        Engine.Application.SetScreenSize(1080, 1920);
        var canvas = Rect("Canvas");
        Add<Canvas>(canvas);
        var a = Element("A", canvas, AtA);
        var b = Element("B", canvas, AtB);
        (this["a"], this["b"]) = (a.SceneObject, b.SceneObject);
        Frames();
        return (a, b);

        static RectNode Element(string name, RectNode canvas, Vector2 at)
        {
            var rect = Rect(name, canvas);
            rect.SizeDelta = new Vector2(200f, 200f);
            rect.AnchoredPosition = at - new Vector2(540f, 960f);
            Add<Image>(rect);
            return rect;
        }
    }

    /// <summary>A left click at <paramref name="at"/>: pressed in one frame, released in the next.</summary>
    public void Click(Vector2 at)
    {
        Engine.Input.MovePointer(at);
        Engine.Input.PressPointer();
        Frames();
        Engine.Input.ReleasePointer();
        Frames();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Engine.Input.MovePointer(from);
        Engine.Input.PressPointer();
        Frames();
        for (int i = 1; i <= steps; i++)
        {
            Engine.Input.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Frames();
        }
        Engine.Input.ReleasePointer();
        Frames();
    }

    public static RectNode Rect(string name, Node? parent = null, bool active = true)
    {
        var obj = new SceneObject(name, withRectNode: true);
        var rect = obj.RectNode!;
        if (parent is not null)
            rect.SetParent(parent, false);
        obj.SetActive(active);
        return rect;
    }

    public static T Add<T>(Node node) where T : Component => node.SceneObject.AddComponent<T>();

    public static TextElement Label(Node node, string text = "")
    {
        var label = Add<TextElement>(node);
        label.TextFont = TestFonts.NewFont();
        label.FontSize = 20;
        label.Text = text;
        return label;
    }

    public static Vector2 Size(Node node) => ((RectNode)node).Rect.Size;

    public void Dispose()
    {
        CSharpTool.spriteAtlas.Clear();
        _host.Dispose();
    }
}
