/*
 * Runs the repository's tovra script under bash with a PATH that finds fake dotnet and xvfb-run
 * tools first. The constructor writes those tools into a temporary directory, where each call
 * appends one line to a shared calls file. The test then reads that file to see whether the demo
 * was packed, how the player was started and whether it was wrapped in xvfb-run. Dispose removes
 * the directory.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.Versioning;

namespace Tovra.Tests.Player;

/// <summary>
/// `./tovra run` with stand-ins for dotnet and xvfb-run that only write down how they were called, so
/// what the script starts, and what it says, is seen without building or running anything.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class TovraScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each data row, so each row has its own directory and starts
    /// without a calls file.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-script-").FullName;

    private string Calls => Path.Combine(_root, "calls");

    public TovraScriptTests()
    {
        var bin = Directory.CreateDirectory(Path.Combine(_root, "bin")).FullName;
        foreach (var tool in new[] { "dotnet", "xvfb-run" })
        {
            var path = Path.Combine(bin, tool);
            // The shell expands $* to the arguments. The fake xvfb-run does not start the command
            // it is given, so a wrapped player leaves one line, not two.
            File.WriteAllText(path, $"#!/bin/sh\necho \"{tool} $*\" >> '{Calls}'\n");
            // Without the execute bit the lookup through PATH would not run the file.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The compiler fills in this source file's path. Three steps up from its Player directory lead
    /// through Tovra.Tests and tests to the repository.
    /// </summary>
    private static string Repository([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", ".."));

    [Theory]
    // args, whether the demo is packed, the --game the player gets, whether it runs on the virtual screen
    [InlineData("--headless --frames 2", true, "out/demo", false)]
    [InlineData("--frames 2", true, "out/demo", true)]
    [InlineData("--game /games/mine --headless", false, "/games/mine", false)]
    [InlineData("--frames 2 --game /games/mine", false, "/games/mine", true)]
    public async Task Run_packs_the_demo_only_for_the_demo_and_uses_the_virtual_screen_only_for_a_window(
        string args, bool packsDemo, string game, bool virtualScreen)
    {
        var repository = Repository();
        var start = new ProcessStartInfo("bash", [Path.Combine(repository, "tovra"), "run", .. args.Split(' ')])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["PATH"] = Path.Combine(_root, "bin") + ":" + start.Environment["PATH"];
        // With no display inherited from the machine, a run that needs a window has to take the
        // virtual screen.
        start.Environment.Remove("DISPLAY");
        using var script = Process.Start(start)!;
        // Both streams are read at the same time, since a script blocked on one full pipe would
        // not close the other.
        var output = script.StandardOutput.ReadToEndAsync();
        var errors = await script.StandardError.ReadToEndAsync();
        await output;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await script.WaitForExitAsync(limit.Token);

        Assert.True(script.ExitCode == 0, errors);
        var calls = File.ReadAllLines(Calls);
        Assert.Equal(packsDemo, calls.Any(c => c.Contains("tovra-pack.dll " + Path.Combine(repository, "samples", "demo"), StringComparison.Ordinal)));
        var player = Assert.Single(calls, c => c.Contains("tovra-player.dll", StringComparison.Ordinal));
        var gameDirectory = Path.IsPathRooted(game) ? game : Path.Combine(repository, game);
        // For the demo the script puts its own --game before the arguments, as in "--game
        // <repository>/out/demo --frames 2". Otherwise the arguments arrive as they were given,
        // with their own --game among them.
        Assert.EndsWith("tovra-player.dll " + (packsDemo ? "--game " + gameDirectory + " " : "") + args, player);
        Assert.Equal(virtualScreen, player.StartsWith("xvfb-run ", StringComparison.Ordinal));
        Assert.Equal(virtualScreen, errors.Contains("the window opens on a virtual screen", StringComparison.Ordinal));
    }
}
