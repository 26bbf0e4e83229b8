using System.Numerics;
using Tovra.Host.LuaHost;
using Tovra.Platform.Assets;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Platform.Tweens;
using Tovra.Platform.UI;

namespace Tovra.Bench;

/// <summary>
/// A screen of 200 elements, each running one `CSharpTool` tween made from Lua (`DOLocalMove`, `DoFade` of its
/// own material, `DOLocalScale` in turn), stepped by the engine each frame, against the floor: a second engine
/// with the same screen running the same tweens made directly on the tween library.
/// </summary>
public static class UiTweenBench
{
    const int Items = 200;
    const int FramesPerRun = 20;
    const float DeltaSeconds = 1f / 30;
    // Long enough that no tween completes while the rows are timed.
    const float Duration = 1e5f;
    const int Rounds = 9;
    const double MsPerFrame = 1e3 / FramesPerRun;

    static readonly Vector3 MoveTo = new(300f, -200f, 0f);
    static readonly Vector3 ScaleTo = new(2f, 2f, 1f);

    const string LuaTweens = """
        local items, duration = items, duration
        local to, scale = Vector3.New(300, -200, 0), Vector3.New(2, 2, 1)
        for i = 1, #items do
          local kind = (i - 1) % 3
          if kind == 0 then
            CSharpTool.DOLocalMove(items[i], to, duration)
          elseif kind == 1 then
            CSharpTool.DoFade(items[i], 0, duration, 0)
          else
            CSharpTool.DOLocalScale(items[i], scale, duration)
          end
        end
        """;

    public static BenchTable Run()
    {
        TweenSettings.ApplyStartupDefaults();
        try
        {
            // Each engine steps its own tweens: the library keeps the tweens of the engine they were made under.
            // The tool's engine is made last, so it is the running one: in a first try the engine made last stepped its
            // tweens about 12% faster, and that edge now goes to the floor.
            using var floorEngine = new Engine();
            var floorScreen = Build();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Items; i++)
                DirectTween(floorScreen[i], i % 3).Play();
            long bytesPerFloorTween = (GC.GetAllocatedBytesForCurrentThread() - before) / Items;

            using var toolEngine = new Engine();
            var toolScreen = Build();
            using var lua = new LuaState();
            lua.Classes.Bind(HostBindings.Create());
            lua.AddSearchPath(LuaState.BridgeScriptRoot);
            lua.Start();
            var items = (LuaTable)lua.DoString("return {}")[0]!;
            for (int i = 0; i < Items; i++)
                items[i + 1] = toolScreen[i];
            lua["items"] = items;
            lua["duration"] = (double)Duration;
            before = GC.GetAllocatedBytesForCurrentThread();
            lua.DoString(LuaTweens);
            long bytesPerToolTween = (GC.GetAllocatedBytesForCurrentThread() - before) / Items;

            Step(toolEngine, 1);
            Step(floorEngine, 1);

            var table = new BenchTable("uitweens", "ms/frame");
            table.Say($"{Items} elements each running one tween made from Lua by `CSharpTool` (`DOLocalMove`, `DoFade` of the element's own material, " +
                      $"`DOLocalScale` in turn), stepped by the engine, {FramesPerRun} frames of 1/30 s per run; the floor is a second engine with the same " +
                      "screen running the same tweens made directly on the tween library");
            var floor = table.Floor("the same tweens made on the tween library (the floor)", Measure.Seconds(() => Step(floorEngine, FramesPerRun)), MsPerFrame);
            var tool = table.Row("`CSharpTool` tweens made from Lua", Measure.Seconds(() => Step(toolEngine, FramesPerRun)), MsPerFrame, floor, Target.AtMost(1.5));
            table.TimeInTurns(Rounds);
            if (toolScreen[0].Node.LocalPosition == Vector3.Zero || floorScreen[0].Node.LocalPosition == Vector3.Zero)
                throw new InvalidOperationException("uitweens: the tweens did not run");
            long floorBytes = Measure.AllocatedBytes(() => Step(floorEngine, 100)) / 100;
            long toolBytes = Measure.AllocatedBytes(() => Step(toolEngine, 100)) / 100;
            floor.Note = $"host alloc {floorBytes} B per frame; {bytesPerFloorTween} B per tween created";
            tool.Note = Measure.NoAllocation(toolBytes, "per frame after creation") + $"; {bytesPerToolTween} B per tween created from Lua";
            return table;
        }
        finally
        {
            TweenSettings.RestoreLibraryDefaults();
        }
    }

    /// <summary>The library's tween of the kind `CSharpTool` makes for this element.</summary>
    static Tween DirectTween(SceneObject item, int kind) => kind switch
    {
        0 => item.Node.TweenLocalPosition(MoveTo, Duration),
        1 => item.GetComponent<Image>()!.MaterialForRendering.TweenAlpha(0f, Duration),
        _ => item.Node.TweenLocalScale(ScaleTo, Duration),
    };

    /// <summary>A canvas of images, each with a material of its own.</summary>
    static SceneObject[] Build()
    {
        var canvas = new SceneObject("Canvas", withRectNode: true);
        canvas.AddComponent<Canvas>();
        var items = new SceneObject[Items];
        for (int i = 0; i < Items; i++)
        {
            var item = new SceneObject("Item" + i, withRectNode: true);
            item.Node.SetParent(canvas.Node, false);
            item.AddComponent<Image>().Material = new Material("Item" + i, UiMaterials.DefaultShaderName);
            items[i] = item;
        }
        return items;
    }

    static void Step(Engine engine, int frames)
    {
        for (int i = 0; i < frames; i++)
            engine.Step(DeltaSeconds);
    }
}
