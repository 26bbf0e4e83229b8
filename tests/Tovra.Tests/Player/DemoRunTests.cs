/*
 * Checks the player from outside, as a child process judged by its exit code, its output and the
 * files it leaves. One test packs the sample demo and runs it for five frames; the other passes
 * bad arguments and packs nothing. xUnit builds a new instance for each case, so each gets its own
 * temporary root, deleted by Dispose.
 */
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

    /// <summary>
    /// The compiler fills in this file's path at the call, and three steps up from
    /// tests/Tovra.Tests/Player give the repository root. The sources must therefore still lie
    /// where they were compiled.
    /// </summary>
    private static string Repository([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", ".."));

    [Fact]
    public void The_packed_demo_starts_its_managers_in_order_and_runs_its_entry_script_from_bundles_one_frame_later()
    {
        var game = Path.Combine(_root, "game");
        Packer.Run(Path.Combine(Repository(), "samples", "demo"), Path.Combine(game, "StreamingAssets"), new LineProgress(TextWriter.Null));

        var run = PlayerProcess.Run(["--headless", "--frames", "5", "--game", game, "--writable", Path.Combine(_root, "writable")]);
        var output = run.All;

        Assert.Equal(0, run.ExitCode);
        var lines = output.Split('\n', StringSplitOptions.TrimEntries);
        var managers = Array.IndexOf(lines, "[Info] managers created in order: NetMgr, GameMgr, LuaMgr, ResMgr");
        var entry = Array.FindIndex(lines, l => l.StartsWith("[Info] LuaMain.lua running in frame 1,", StringComparison.Ordinal));
        Assert.True(managers >= 0, output);
        // A missing entry line gives -1, which cannot exceed a managers index of 0 or more, so
        // this also proves the line exists.
        Assert.True(entry > managers, output);
        Assert.DoesNotContain(lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_root, "writable", "tovra", "player.log")));
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--nope")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--size")]
    [InlineData("--size", "540")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "540x-960")]
    [InlineData("--size", "540x960x1")]
    [InlineData("--size", "20000x960")]
    public void A_bad_command_line_is_one_clear_line_and_exit_code_2(params string[] args)
    {
        var run = PlayerProcess.Run(args);
        var output = run.All;
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("tovra-player: ", output.Trim());
        // Without the Trim, a final newline would count as a second, empty line.
        Assert.Single(output.Trim().Split('\n'));
    }
}
