/*
 * Times Packer.Run on a generated source tree in a temporary directory, which is deleted at the
 * end even when a run fails. WriteTree creates the sources, one untimed pack finds out how many
 * outputs there are, and the three rows then share the same source and output directories. Because
 * they share that state, each run checks how many outputs were built, so a row cannot quietly
 * measure other work than its name says.
 */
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
    /// <summary>
    /// These add up to 1,996 files; the four single files at the end of WriteTree make it 2,000.
    /// </summary>
    private const int Scripts = 1000, Templates = 500, Pictures = 300, AtlasPictures = 100, Texts = 96;

    private const int Rounds = 7;
    /// <summary>
    /// Has to name a template that WriteTree creates: index 7 goes to T7 because the directory is
    /// the index modulo 10.
    /// </summary>
    private const string ChangedTemplate = "Reses/UI/T7/Panel7.template.json";

    public static BenchTable Run()
    {
        var root = Directory.CreateTempSubdirectory("tovra-packbench-").FullName;
        try
        {
            var source = Path.Combine(root, "src");
            var output = Path.Combine(root, "out");
            var files = WriteTree(source);
            var reports = new Dictionary<string, string>();
            // Makes the timed delegate for one row. The preparation runs before the clock starts,
            // and the summary is stored by row name, so the last run's text is the one left for
            // the note.
            Func<double> Pack(string row, int built, Action? before = null) => () =>
            {
                before?.Invoke();
                var watch = Stopwatch.StartNew();
                var report = Packer.Run(source, output, Silent.Instance, bridgeScripts: null);
                var seconds = watch.Elapsed.TotalSeconds;
                // Checked after the time is taken: a warm run that builds something or a cold run
                // that builds too little aborts the bench and gives no misleading figure.
                if (report.Built.Count != built) throw new InvalidOperationException($"pack bench, {row}: {report.Summary}, expected {built} built");
                reports[row] = report.Summary;
                return seconds;
            };
            // The template flips between its own text and one without its pictures, so every run rebuilds its bundle and the manifest.
            var template = Path.Combine(source, ChangedTemplate);
            // Index 0 is the changed text and index 1 the original. The file starts as the
            // original, so the first edit already differs, and each later edit differs from the
            // one before it.
            var texts = new[] { """{"name":"Changed"}""", File.ReadAllText(template) };
            var edits = 0;
            void ChangeTemplate() => File.WriteAllText(template, texts[edits++ % 2]);
            // Directory.Delete throws when the directory is missing, hence the check.
            void RemoveOutput()
            {
                if (Directory.Exists(output)) Directory.Delete(output, true);
            }
            // Gives the count that each cold run must reach, and leaves a complete output so that
            // a warm run finds nothing to build whichever row goes first.
            var outputs = Packer.Run(source, output, Silent.Instance, bridgeScripts: null).Built.Count;

            var table = new BenchTable("pack", "ms");
            table.Say($"A generated source tree of {files:N0} files (scripts, templates, pictures) packed into {outputs} outputs");
            // The cold build serves as the floor, so the other two rows are shown relative to a
            // full build. The factor 1e3 turns seconds into milliseconds.
            var cold = table.Floor("cold (no earlier tree)", Pack("cold", outputs, RemoveOutput), 1e3);
            // Expecting 0 holds in any order of rows, because every edit of the template is
            // followed by a pack within the same run.
            var warm = table.Row("warm, nothing changed", Pack("warm", 0), 1e3, cold);
            var changed = table.Row("one template changed", Pack("changed", 2, ChangeTemplate), 1e3, cold);
            table.TimeInTurns(Rounds);
            (cold.Note, warm.Note, changed.Note) = (reports["cold"], reports["warm"], reports["changed"]);
            return table;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Writes the tree and returns the number of files, counted in Write, so the table's text stays
    /// right when the constants change.
    /// </summary>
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
        // One 32×32 RGBA picture, 4,096 bytes in which 0 to 255 repeats 16 times, is encoded once
        // and written under every picture name.
        var picture = AtlasPacker.EncodePng(Enumerable.Range(0, 32 * 32 * 4).Select(i => (byte)i).ToArray(), 32, 32);
        for (var i = 0; i < Scripts; i++)
            Write($"Lua/dir{i % 40}/script{i}.lua", Encoding.UTF8.GetBytes($"local M = {{ value = {i} }}\nreturn M\n"));
        // Each template refers to one loose picture and one atlas picture by index modulo their
        // counts, so the references always hit a written file: template 350 uses p50 and a50.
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

    /// <summary>
    /// Ignores all progress, so that console output does not become part of the pack times.
    /// </summary>
    private sealed class Silent : IPackProgress
    {
        public static readonly Silent Instance = new();
        public void Step(int done, int total, string output, bool built) { }
        public void Finish(PackReport report) { }
    }
}
