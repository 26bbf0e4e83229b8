using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

using Tovra.Host.App;
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;
using Tovra.Host.Util;

namespace Tovra.Tests.Host;

/// <summary>
/// A host started the way the player starts it, in a temporary game tree: a packaged tree with
/// "PlatInfo/cfg.lua", a writable root, and a development file listing the bridge's scripts and a
/// Lua folder of the test's own.
/// </summary>
public sealed class HostWorld : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("tovra-host-").FullName;
    public Engine Engine { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public SceneObject? Startup { get; private set; }

    public string GameDirectory => Path.Combine(Root, "game");
    public string PackagedDirectory => Path.Combine(GameDirectory, "StreamingAssets");
    public string LuaDirectory => Path.Combine(Root, "lua");
    public string WritableRoot => Path.Combine(Root, "writable");

    private readonly string? _developmentFile = LuaMgr.DevelopmentFile;

    public HostWorld(string coverVersion = "\"1\"")
    {
        Directory.CreateDirectory(Path.Combine(PackagedDirectory, "PlatInfo"));
        Directory.CreateDirectory(LuaDirectory);
        File.WriteAllText(Path.Combine(PackagedDirectory, "PlatInfo", "cfg.lua"), "return { cover_v = " + coverVersion + " }");
        var app = Engine.Application;
        app.Platform = PlatformKind.LinuxPlayer;
        app.ContentDirectory = GameDirectory;
        app.PackagedDirectory = PackagedDirectory;
        app.WritableDirectory = WritableRoot;
        app.ReachabilityOverride = NetworkReachability.ViaLocalNetwork;
        BaseUtil.ResetDirectories();
        Util2.ResetContentPath();
        Platform.Engine.Log.AddSink(Log);
        LuaMgr.DevelopmentFile = Path.Combine(Root, "luapath.txt");
        DevelopmentLines(LuaDirectory, LuaState.BridgeScriptRoot);
    }

    /// <summary>Replaces the lines of the development file (by default the test's Lua folder and the bridge's scripts).</summary>
    public void DevelopmentLines(params string[] lines) => File.WriteAllLines(LuaMgr.DevelopmentFile!, lines);

    /// <summary>Writes a script into the test's Lua folder.</summary>
    public void Script(string name, string code) => File.WriteAllText(Path.Combine(LuaDirectory, name), code);

    /// <summary>Creates the start-up object with <see cref="GameMain"/>, as the player does.</summary>
    public SceneObject Start(string entryScript = "")
    {
        Script(LuaMgr.EntryScript, entryScript);
        Startup = new SceneObject(nameof(GameMain), withRectNode: true);
        Startup.AddComponent<GameMain>();
        return Startup;
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Engine.Step(1f / 30);
    }

    public LuaState Lua => LuaMgr.Instance!.GetState();

    public object? Eval(string code) => Lua.DoString(code).FirstOrDefault();

    public void Dispose()
    {
        if (Startup != null) EngineObject.DestroyImmediate(Startup);
        Engine.Dispose();
        Platform.Engine.Log.RemoveSink(Log);
        LuaMgr.DevelopmentFile = _developmentFile;
        BaseUtil.ResetDirectories();
        Util2.ResetContentPath();
        BaseUtil.winPkgLocalResPath = null;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
