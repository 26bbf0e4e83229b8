/*
 * Compares the cost per call of four UI operations done three ways: directly in C#, through
 * CSharpTool from C#, and through CSharpTool from Lua. The three variants work on one scene made
 * by Build, and the parity of the frame number selects text, sprite and visibility. The Lua chunk
 * runs once to fetch its globals and returns the function that is then timed, so bindings and
 * globals have to be in place before it is loaded. Allocations are measured after the timing, and
 * then the scene is destroyed.
 */
using Tovra.Host.LuaHost;
using Tovra.Host.UiApi;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.Render;
using Tovra.Platform.Text;
using Tovra.Platform.UI;

namespace Tovra.Bench;

/// <summary>
/// A frame of the UI helper calls a screen script makes most, from Lua, against the same work done by C#
/// directly on the engine objects: on each of 250 items a changed text, a shown or hidden icon, an icon's sprite
/// by name from an atlas and a child found by path. The frames alternate, so every call changes what it sets.
/// </summary>
public static class UiApiBench
{
    const int Items = 250;
    const int CallsPerItem = 4;
    const int CallsPerFrame = Items * CallsPerItem;
    /// <summary>
    /// The Lua script repeats this path as a literal, and Build creates the nodes it names; all
    /// three have to agree.
    /// </summary>
    const string CellPath = "Panel/Row/Cell";
    const int Rounds = 11;
    /// <summary>
    /// 1e9 / 1,000 calls = 1e6, so a frame of 0.2 ms reads as 200 ns per call.
    /// </summary>
    const double NanosecondsPerCall = 1e9 / CallsPerFrame;

    /// <summary>
    /// The script holds its own copy of these texts and sprite names, in the same order, so that a
    /// parity selects the same values in each variant.
    /// </summary>
    static readonly string[] Texts = ["Score 1,024", "Score 2,048"];
    static readonly string[] SpriteNames = ["star", "coin"];

    // The same four calls per item as the C# frame below, with the frame's parity choosing what they set.
    const string LuaFrame = """
        local items, icons, labels, atlas = items, icons, labels, atlas
        local texts, names = { "Score 1,024", "Score 2,048" }, { "star", "coin" }
        local SetText, ShowObject, SetImage2, Find = CSharpTool.SetText, CSharpTool.ShowObject, CSharpTool.SetImage2, CSharpTool.Find
        return function(frame)
          local parity = frame % 2
          local text, name, shown = texts[parity + 1], names[parity + 1], parity == 0
          for i = 1, #items do
            SetText(labels[i], text)
            ShowObject(icons[i], shown)
            SetImage2(icons[i], atlas, name, true)
            Find(items[i], "Panel/Row/Cell")
          end
        end
        """;

    /// <summary>
    /// The arrays run in parallel: index i in Icons and Labels belongs to Items[i].
    /// </summary>
    sealed record Screen(SceneObject[] Items, SceneObject[] Icons, SceneObject[] Labels, SpriteAtlas Atlas);

    public static BenchTable Run()
    {
        var table = new BenchTable("uiapi", "ns/call");
        table.Say($"A frame of {CallsPerFrame:N0} `CSharpTool` calls from Lua (LuaJIT) over {Items} items, object targets: `SetText` of a changed text, " +
                  $"`ShowObject` flipping an icon, `SetImage2` of a sprite by name from a 2-sprite atlas, `Find` of \"{CellPath}\"; " +
                  "the floor does the same on the same objects in C# (component lookups, text, active flag, sprite lookup by name, path lookup); figures per call");
        using var engine = new Engine();
        HeadlessBackend.Attach(engine);
        var screen = Build();
        using var lua = new LuaState();
        lua.Classes.Bind(HostBindings.Create());
        lua["items"] = ToLuaArray(lua, screen.Items);
        lua["icons"] = ToLuaArray(lua, screen.Icons);
        lua["labels"] = ToLuaArray(lua, screen.Labels);
        lua["atlas"] = screen.Atlas;
        // The chunk's locals copy the globals set above, so assigning a global later would not
        // reach the returned function. That function is the chunk's first result.
        using var luaFrame = (LuaFunction)lua.DoString(LuaFrame)[0]!;

        // A counter per variant makes the parity flip from one call of that variant to the next.
        int floorFrame = 0, luaFrames = 0;
        var floor = table.Floor("C# directly on the engine objects (the floor)", Measure.Seconds(() => CSharpFrame(screen, floorFrame++)), NanosecondsPerCall);
        int helperFrame = 0;
        var direct = table.Row("the same `CSharpTool` calls from C# (no bridge)", Measure.Seconds(() => HelperFrame(screen, helperFrame++)), NanosecondsPerCall, floor);
        var helper = table.Row("`CSharpTool` from Lua", Measure.Seconds(() => luaFrame.Call(luaFrames++)), NanosecondsPerCall, floor, Target.AtMost(1.5));
        table.TimeInTurns(Rounds);

        // Two frames each, so every call has changed what it sets once.
        long floorBytes = Measure.AllocatedBytes(() => { CSharpFrame(screen, 0); CSharpFrame(screen, 1); });
        long directBytes = Measure.AllocatedBytes(() => { HelperFrame(screen, 0); HelperFrame(screen, 1); });
        long helperBytes = Measure.AllocatedBytes(() => { luaFrame.Call(0); luaFrame.Call(1); });
        floor.Note = $"alloc {floorBytes / 2} B per frame";
        direct.Note = $"alloc {directBytes / 2} B per frame";
        // The 1,000 is written out and has to follow Items times CallsPerItem.
        helper.Note = Measure.NoAllocation(helperBytes / 2, "per frame of 1,000 calls");
        // Screen does not hold the canvas, so it is reached as the parent of the first item;
        // destroying it takes the items with it.
        SceneObject.DestroyImmediate(screen.Items[0].Node.Parent!.SceneObject);
        return table;
    }

    static void CSharpFrame(Screen screen, int frame)
    {
        int parity = frame % 2;
        string text = Texts[parity], name = SpriteNames[parity];
        bool shown = parity == 0;
        for (int i = 0; i < screen.Items.Length; i++)
        {
            screen.Labels[i].GetComponent<TextElement>()!.Text = text;
            var icon = screen.Icons[i];
            icon.SetActive(shown);
            var image = icon.GetComponent<Image>()!;
            image.Enabled = true;
            image.Sprite = screen.Atlas.GetSprite(name);
            // The found node is dropped, since only the cost of the lookup matters here.
            screen.Items[i].Node.Find(CellPath);
        }
    }

    static void HelperFrame(Screen screen, int frame)
    {
        int parity = frame % 2;
        string text = Texts[parity], name = SpriteNames[parity];
        bool shown = parity == 0;
        for (int i = 0; i < screen.Items.Length; i++)
        {
            CSharpTool.SetText(screen.Labels[i], text);
            CSharpTool.ShowObject(screen.Icons[i], shown);
            CSharpTool.SetImage2(screen.Icons[i], screen.Atlas, name, true);
            CSharpTool.Find(screen.Items[i], CellPath);
        }
    }

    /// <summary>A canvas of items, each with a label, an icon and a cell three levels down.</summary>
    static Screen Build()
    {
        var canvas = new SceneObject("Canvas", withRectNode: true);
        canvas.AddComponent<Canvas>();
        var texture = new Texture2D("icons", 8, 8);
        // Both sprites cover the same area of one texture and differ only in name, which is enough
        // for a lookup by name.
        var atlas = new SpriteAtlas("icons", texture, [.. SpriteNames.Select(n => new Sprite(n, texture, new Rect(0, 0, 4, 4), new(0.5f, 0.5f), default))]);
        var items = new SceneObject[Items];
        var icons = new SceneObject[Items];
        var labels = new SceneObject[Items];
        for (int i = 0; i < Items; i++)
        {
            items[i] = Child("Item" + i, canvas);
            labels[i] = Child("Label", items[i]);
            // Starting with the second text makes frame 0, which sets the first, a real change.
            labels[i].AddComponent<TextElement>().Text = Texts[1];
            icons[i] = Child("Icon", items[i]);
            icons[i].AddComponent<Image>();
            // Child returns the object it creates, so this reads from the inside out: Panel under
            // the item, Row under Panel, Cell under Row.
            Child("Cell", Child("Row", Child("Panel", items[i])));
        }
        return new Screen(items, icons, labels, atlas);
    }

    static SceneObject Child(string name, SceneObject parent)
    {
        var child = new SceneObject(name, withRectNode: true);
        child.Node.SetParent(parent.Node, false);
        return child;
    }

    static LuaTable ToLuaArray(LuaState lua, SceneObject[] objects)
    {
        var array = (LuaTable)lua.DoString("return {}")[0]!;
        // objects[0] goes to slot 1, because the script loops from 1 to #items and needs the slots
        // filled without gaps.
        for (int i = 0; i < objects.Length; i++)
            array[i + 1] = objects[i];
        return array;
    }
}
