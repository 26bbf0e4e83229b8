using System.Diagnostics;
using Tovra.Platform.Lua;

namespace Tovra.Tests.Host;

/// <summary>
/// A headless player in a child process, over a game tree of loose Lua files found through the
/// development file; for faults that would kill the test host with the process.
/// </summary>
public sealed class PlayerProcess : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-child-").FullName;

    public PlayerProcess()
    {
        Directory.CreateDirectory(Path.Combine(PackagedDirectory, "PlatInfo"));
        Directory.CreateDirectory(LuaDirectory);
        File.WriteAllText(Path.Combine(PackagedDirectory, "PlatInfo", "cfg.lua"), "return { cover_v = \"1\" }");
        File.WriteAllLines(DevelopmentFile, [LuaDirectory, LuaState.BridgeScriptRoot]);
    }

    private string GameDirectory => Path.Combine(_root, "game");
    private string PackagedDirectory => Path.Combine(GameDirectory, "StreamingAssets");
    private string LuaDirectory => Path.Combine(_root, "lua");
    private string DevelopmentFile => Path.Combine(_root, "luapath.txt");

    public void Script(string name, string code) => File.WriteAllText(Path.Combine(LuaDirectory, name), code);

    /// <summary>Runs the player for <paramref name="frames"/> frames; answers its exit code and all it wrote.</summary>
    public (int ExitCode, string Output) Run(int frames, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet",
            [Path.Combine(AppContext.BaseDirectory, "tovra-player.dll"), "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
             "--game", GameDirectory, "--writable", Path.Combine(_root, "writable")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["TOVRA_LUAPATH_FILE"] = DevelopmentFile;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using var player = Process.Start(start)!;
        var error = player.StandardError.ReadToEndAsync();
        var output = player.StandardOutput.ReadToEnd();
        Assert.True(player.WaitForExit(120_000), "the player did not stop after its frames");
        return (player.ExitCode, output + error.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
