using System.Diagnostics;

namespace Tovra.Tests.Player;

/// <summary>What a run of the player printed, each stream on its own, and how it ended.</summary>
internal sealed record PlayerResult(int ExitCode, string Output, string Errors)
{
    public string All => Output + Errors;

    public string[] Lines => All.Split('\n', StringSplitOptions.TrimEntries);

    public string[] ErrorLines => Errors.Split('\n', StringSplitOptions.TrimEntries);
}

/// <summary>The player in a process of its own, as `./tovra run` starts it, without a development file.</summary>
internal static class PlayerProcess
{
    public static PlayerResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "tovra-player.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment.Remove("TOVRA_LUAPATH_FILE");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        using var player = Process.Start(start)!;
        var errors = player.StandardError.ReadToEndAsync();
        var output = player.StandardOutput.ReadToEnd();
        Assert.True(player.WaitForExit(60_000), "the player did not stop after its frames");
        return new PlayerResult(player.ExitCode, output, errors.Result);
    }
}
