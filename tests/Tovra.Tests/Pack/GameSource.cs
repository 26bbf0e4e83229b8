using System.Text;
using Tovra.Pack;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;

namespace Tovra.Tests.Pack;

/// <summary>
/// A small game source tree that packs cleanly, in a temporary folder of its own: a script, a template using
/// a picture with sprite settings and an atlas, a material, a shader, the file list and the configuration.
/// </summary>
public sealed class GameSource : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("tovra-game-").FullName;
    public string Src => Path.Combine(Root, "src");
    public string Out => Path.Combine(Root, "out");

    public GameSource()
    {
        Write("Lua/LuaMain.lua", "local x = 1\nreturn x");
        Write("Reses/UI/Login.template.json", """
            {"name":"Login","rect":{"sizeDelta":[100,50]},
             "components":[{"type":"Image","Sprite":{"asset":"UI/Icons/icon.png"}}],
             "children":[{"name":"Title","components":[{"type":"TextElement","Text":"hi"}]}]}
            """);
        WriteBytes("Reses/UI/Icons/icon.png", Png(2, 2));
        Write("Reses/UI/Icons/icon.png.sprite.json", """{"border":[1,0,1,0]}""");
        WriteBytes("Reses/UI/Atlas/Main.atlas.png", Png(4, 4));
        Write("Reses/UI/Atlas/Main.atlas.json", """{"sprites":[{"name":"a","rect":[0,0,2,2]}]}""");
        Write("Reses/Mats/blur.mat.json", """{"shader":"Custom/ImageBlur","floats":{"_BlurWidth":2}}""");
        Write("Shaders/blur.shader.json", """{"name":"Custom/ImageBlur","renderQueue":3000}""");
        Write("datalist.txt", "file list text");
        Write("PlatInfo/cfg.lua", "return { cover_v = 3 }");
    }

    public string PathOf(string relative) => Path.Combine(Src, relative);

    public void Write(string path, string text) => WriteBytes(path, Encoding.UTF8.GetBytes(text));

    public void WriteBytes(string path, byte[] bytes)
    {
        var full = PathOf(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public static byte[] Png(int width, int height) =>
        AtlasPacker.EncodePng(Enumerable.Repeat((byte)200, width * height * 4).ToArray(), width, height);

    public PackReport Pack(IPackProgress? progress = null) => Packer.Run(Src, Out, progress ?? new LineProgress(TextWriter.Null), bridgeScripts: null);

    /// <summary>Runs the tool's command line; answers the exit code and the lines written to the error stream.</summary>
    public static (int Code, string[] Errors) Command(params string[] args)
    {
        var errors = new StringWriter();
        var code = PackCommand.Run(args, TextWriter.Null, errors, new LineProgress(TextWriter.Null));
        var text = errors.ToString();
        return (code, text.Length == 0 ? [] : text.TrimEnd('\n').Split('\n'));
    }

    /// <summary>Every file below a folder with a hash of its content.</summary>
    public static SortedDictionary<string, string> Snapshot(string folder) =>
        new(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))),
            StringComparer.Ordinal);

    public void Dispose()
    {
        foreach (var bundle in Bundle.AllOpen.ToList())
            bundle.Unload(false);
        SpriteAtlasRegistry.Clear();
        Directory.Delete(Root, true);
    }
}
