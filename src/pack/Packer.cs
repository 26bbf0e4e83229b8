using Tovra.Host.App;
using Tovra.Platform.Lua;

namespace Tovra.Pack;

/// <summary>
/// Builds the packaged tree into a staging folder of the run's own beside OUT (outputs whose inputs did not
/// change are copied from the current tree), checking every asset with the player's loaders and compiling
/// every script, then swaps it in. Any fault leaves the current tree as it was; all faults found are reported.
/// </summary>
public static class Packer
{
    public static PackReport Run(string sourceFolder, string outputFolder, IPackProgress progress, string? bridgeScripts = null)
    {
        using var output = PackagedTree.Claim(sourceFolder, outputFolder);
        GameMain.RegisterComponentTypes();
        var faults = new PackFaults();
        var tree = SourceTree.Scan(sourceFolder, bridgeScripts ?? InstalledBridgeScripts(), faults);
        var plans = PackPlanner.Plan(tree, faults);
        var statePath = PackState.PathFor(output.Output);
        var state = PackState.Load(statePath);

        var staging = output.CreateStaging();
        var built = new List<string>();
        var kept = new List<string>();
        try
        {
            using var lua = new LuaSyntaxCheck();
            var context = new BuildContext(faults, lua);
            var done = 0;
            foreach (var plan in plans)
            {
                var fingerprint = state.Fingerprint(plan);
                var current = Path.Combine(output.Output, plan.OutputPath);
                var target = Path.Combine(staging, plan.OutputPath);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                var isBuilt = !state.IsCurrent(plan.OutputPath, fingerprint, current);
                if (!isBuilt)
                {
                    File.Copy(current, target);
                    state.Keep(plan.OutputPath);
                    kept.Add(plan.OutputPath);
                }
                else if (BuildOne(plan, target, context))
                {
                    state.Record(plan.OutputPath, fingerprint, target);
                    built.Add(plan.OutputPath);
                }
                progress.Step(++done, plans.Count, plan.OutputPath, isBuilt);
            }
            faults.ThrowIfAny();
            output.SwapIn(staging);
        }
        catch
        {
            progress.Stop();
            if (Directory.Exists(staging))
                Directory.Delete(staging, recursive: true);
            throw;
        }
        state.Save(statePath);
        var report = new PackReport(built, kept);
        progress.Finish(report);
        return report;
    }

    private static string? InstalledBridgeScripts() => Directory.Exists(LuaState.BridgeScriptRoot) ? LuaState.BridgeScriptRoot : null;

    /// <summary>Builds one output; answers false (with the faults recorded, and no file left) when it cannot be built.</summary>
    private static bool BuildOne(OutputPlan plan, string target, BuildContext context)
    {
        var before = context.Faults.Count;
        try
        {
            plan.Build(target, context);
        }
        catch (PackException e)
        {
            context.Faults.Add(e);
        }
        catch (Exception e)
        {
            context.Faults.Add(plan.Source, e.Message);
        }
        // A fault found before (while planning) is not counted twice, so a build that wrote nothing failed too.
        if (context.Faults.Count == before && File.Exists(target))
            return true;
        File.Delete(target);
        return false;
    }
}
