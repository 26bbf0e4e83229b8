using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Lua;

namespace Tovra.Pack;

/// <summary>
/// Builds the packaged tree into a temporary folder beside OUT (outputs whose inputs did not change are copied
/// from the current tree), then swaps it in; a failure leaves the current tree as it was.
/// </summary>
public static class Packer
{
    public static PackReport Run(string sourceFolder, string outputFolder, IPackProgress progress, string? bridgeScripts = null)
    {
        var output = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outputFolder));
        var tree = SourceTree.Scan(sourceFolder, bridgeScripts ?? InstalledBridgeScripts());
        IReadOnlyList<OutputPlan> plans;
        try
        {
            plans = PackPlanner.Plan(tree);
        }
        catch (TemplateException e)
        {
            throw new PackException(e.File, e.Detail);
        }
        var statePath = PackState.PathFor(output);
        var state = PackState.Load(statePath);

        var staging = output + ".building";
        DeleteFolder(staging);
        Directory.CreateDirectory(staging);
        var built = new List<string>();
        var kept = new List<string>();
        try
        {
            var done = 0;
            foreach (var plan in plans)
            {
                var fingerprint = state.Fingerprint(plan);
                var current = Path.Combine(output, plan.OutputPath);
                var target = Path.Combine(staging, plan.OutputPath);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                var isBuilt = !state.IsCurrent(plan.OutputPath, fingerprint, current);
                if (isBuilt)
                {
                    File.WriteAllBytes(target, BuildOne(plan));
                    built.Add(plan.OutputPath);
                }
                else
                {
                    File.Copy(current, target);
                    kept.Add(plan.OutputPath);
                }
                state.Record(plan.OutputPath, fingerprint, new FileInfo(target).Length);
                progress.Step(++done, plans.Count, plan.OutputPath, isBuilt);
            }
            SwapIn(staging, output);
        }
        catch
        {
            DeleteFolder(staging);
            throw;
        }
        state.Save(statePath);
        var report = new PackReport(built, kept);
        progress.Finish(report);
        return report;
    }

    private static string? InstalledBridgeScripts() => Directory.Exists(LuaState.BridgeScriptRoot) ? LuaState.BridgeScriptRoot : null;

    private static byte[] BuildOne(OutputPlan plan)
    {
        try
        {
            return plan.Build();
        }
        catch (TemplateException e)
        {
            throw new PackException(e.File, e.Detail);
        }
        catch (Exception e) when (e is not PackException)
        {
            throw new PackException(plan.Source, e.Message);
        }
    }

    private static void SwapIn(string staging, string output)
    {
        if (!Directory.Exists(output))
        {
            Directory.Move(staging, output);
            return;
        }
        var old = output + ".old";
        DeleteFolder(old);
        Directory.Move(output, old);
        try
        {
            Directory.Move(staging, output);
        }
        catch
        {
            Directory.Move(old, output);
            throw;
        }
        DeleteFolder(old);
    }

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
