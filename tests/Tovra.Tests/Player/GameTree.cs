using Tovra.Pack;

namespace Tovra.Tests.Player;

/// <summary>A game of one entry script, packed into a temporary game root with a writable root beside it.</summary>
internal sealed class GameTree : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-game-").FullName;

    /// <param name="entryScript">The text of LuaMain.lua; null packs a game whose only script has another name.</param>
    /// <param name="files">More files of the source tree by path relative to it (scripts under "Lua/", templates under "Reses/").</param>
    public GameTree(string? entryScript, IReadOnlyDictionary<string, string>? files = null)
    {
        var source = Path.Combine(_root, "source");
        Directory.CreateDirectory(Path.Combine(source, "Lua"));
        Directory.CreateDirectory(Path.Combine(source, "PlatInfo"));
        File.WriteAllText(Path.Combine(source, "PlatInfo", "cfg.lua"), "return { cover_v = \"1\" }\n");
        File.WriteAllText(Path.Combine(source, "Lua", entryScript == null ? "Other.lua" : "LuaMain.lua"), entryScript ?? "return {}\n");
        File.WriteAllText(Path.Combine(source, "datalist.txt"), "LuaMain.lua\n");
        foreach (var (path, text) in files ?? new Dictionary<string, string>())
        {
            var file = Path.Combine(source, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        Packer.Run(source, Path.Combine(GameDirectory, "StreamingAssets"), new LineProgress(TextWriter.Null));
    }

    public string GameDirectory => Path.Combine(_root, "game");

    public string WritableRoot => Path.Combine(_root, "writable");

    /// <summary>Writes loose scripts into a directory of their own and answers a development file that lists it.</summary>
    public string LooseScripts(IReadOnlyDictionary<string, string> scripts)
    {
        var directory = Directory.CreateDirectory(Path.Combine(_root, "loose")).FullName;
        foreach (var (name, text) in scripts)
            File.WriteAllText(Path.Combine(directory, name), text);
        var developmentFile = Path.Combine(_root, "luapath.txt");
        File.WriteAllText(developmentFile, directory + "\n");
        return developmentFile;
    }

    /// <summary>Writes <paramref name="text"/> to a file beside the game and answers its path.</summary>
    public string WriteFile(string name, string text)
    {
        var path = Path.Combine(_root, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs the player on this game with <paramref name="args"/> (separated by blanks).</summary>
    public PlayerResult Run(string args, IReadOnlyDictionary<string, string>? environment = null) =>
        PlayerProcess.Run([.. args.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--game", GameDirectory, "--writable", WritableRoot], environment);

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
