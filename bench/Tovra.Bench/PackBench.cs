using System.Diagnostics;
using System.Text;
using Tovra.Pack;

namespace Tovra.Bench;

/// <summary>
/// The pack tool on a generated source tree of 2,000 files (scripts in 40 directories, templates, pictures,
/// atlas pictures, texts): a cold build, a warm run with nothing changed, and a run after one template changed.
/// </summary>
public static class PackBench
{
    private const int Scripts = 1000, Templates = 500, Pictures = 300, AtlasPictures = 100, Texts = 96;

    public static void Run()
    {
        var root = Directory.CreateTempSubdirectory("tovra-packbench-").FullName;
        try
        {
            var source = Path.Combine(root, "src");
            var output = Path.Combine(root, "out");
            var files = WriteTree(source);
            Console.WriteLine($"  source tree: {files} files");

            Row("cold (no earlier tree)", Time(() => Packer.Run(source, output, Silent.Instance, bridgeScripts: null)));
            Row("warm (nothing changed)", Time(() => Packer.Run(source, output, Silent.Instance, bridgeScripts: null)));
            File.WriteAllText(Path.Combine(source, "Reses/UI/T7/Panel7.template.json"), """{"name":"Changed"}""");
            Row("one template changed", Time(() => Packer.Run(source, output, Silent.Instance, bridgeScripts: null)));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static int WriteTree(string source)
    {
        var count = 0;
        void Write(string path, byte[] bytes)
        {
            var full = Path.Combine(source, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            count++;
        }
        var picture = AtlasPacker.EncodePng(Enumerable.Range(0, 32 * 32 * 4).Select(i => (byte)i).ToArray(), 32, 32);
        for (var i = 0; i < Scripts; i++)
            Write($"Lua/dir{i % 40}/script{i}.lua", Encoding.UTF8.GetBytes($"local M = {{ value = {i} }}\nreturn M\n"));
        for (var i = 0; i < Templates; i++)
            Write($"Reses/UI/T{i % 10}/Panel{i}.template.json", Encoding.UTF8.GetBytes(
                $$$"""{"name":"Panel{{{i}}}","rect":{"sizeDelta":[100,50]},"components":[{"type":"Image","Sprite":{"asset":"UI/Pics/p{{{i % Pictures}}}.png"}}],"children":[{"name":"Icon","components":[{"type":"Image","Sprite":{"atlas":"Icons","sprite":"a{{{i % AtlasPictures}}}"}}]}]}"""));
        for (var i = 0; i < Pictures; i++)
            Write($"Reses/UI/Pics/p{i}.png", picture);
        for (var i = 0; i < AtlasPictures; i++)
            Write($"Reses/UI/Atlas/Icons.atlas/a{i}.png", picture);
        for (var i = 0; i < Texts; i++)
            Write($"Reses/Data/table{i}.txt", Encoding.UTF8.GetBytes(string.Join('\n', Enumerable.Range(0, 100).Select(n => $"{i}\t{n}"))));
        Write("Shaders/blur.shader.json", """{"name":"Custom/ImageBlur"}"""u8.ToArray());
        Write("datalist.txt", "list"u8.ToArray());
        Write("PlatInfo/cfg.lua", "return { cover_v = 1 }"u8.ToArray());
        Write("Reses/UI/Data/_deps.json", """{"dependencies":["UI/Atlas/Icons.spriteatlas"]}"""u8.ToArray());
        return count;
    }

    private static double Time(Action run)
    {
        var watch = Stopwatch.StartNew();
        run();
        return watch.Elapsed.TotalSeconds;
    }

    private static void Row(string name, double seconds) => Console.WriteLine($"  {name,-30} {seconds * 1000,9:F0} ms");

    private sealed class Silent : IPackProgress
    {
        public static readonly Silent Instance = new();
        public void Step(int done, int total, string output, bool built) { }
        public void Finish(PackReport report) => Console.WriteLine("  " + report.Summary);
    }
}
