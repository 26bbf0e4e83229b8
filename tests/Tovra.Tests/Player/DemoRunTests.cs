using System.Diagnostics;
using System.Runtime.CompilerServices;
using Tovra.Pack;

namespace Tovra.Tests.Player;

/// <summary>The demo the way `./tovra run` starts it: packed, then run by the player, headless.</summary>
public sealed class DemoRunTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-demo-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static string Repository([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", ".."));

    private (int ExitCode, string Output) RunPlayer(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "tovra-player.dll"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment.Remove("TOVRA_LUAPATH_FILE");
        using var player = Process.Start(start)!;
        var error = player.StandardError.ReadToEndAsync();
        var output = player.StandardOutput.ReadToEnd();
        Assert.True(player.WaitForExit(60_000), "the player did not stop after its frames");
        return (player.ExitCode, output + error.Result);
    }

    [Fact]
    public void The_packed_demo_starts_its_managers_in_order_and_runs_its_entry_script_from_bundles_one_frame_later()
    {
        var game = Path.Combine(_root, "game");
        Packer.Run(Path.Combine(Repository(), "samples", "demo"), Path.Combine(game, "StreamingAssets"), new LineProgress(TextWriter.Null));

        var (exitCode, output) = RunPlayer("--headless", "--frames", "5", "--game", game, "--writable", Path.Combine(_root, "writable"));

        Assert.Equal(0, exitCode);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        var managers = Array.IndexOf(lines, "[Info] managers created in order: NetMgr, GameMgr, LuaMgr, ResMgr");
        var entry = Array.FindIndex(lines, l => l.StartsWith("[Info] LuaMain.lua running in frame 1,", StringComparison.Ordinal));
        Assert.True(managers >= 0, output);
        Assert.True(entry > managers, output);
        Assert.DoesNotContain(lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_root, "writable", "tovra", "player.log")));
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--nope")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void A_bad_command_line_is_one_clear_line_and_exit_code_2(params string[] args)
    {
        var (exitCode, output) = RunPlayer(args);
        Assert.Equal(2, exitCode);
        Assert.StartsWith("tovra-player: ", output.Trim());
        Assert.Single(output.Trim().Split('\n'));
    }
}
