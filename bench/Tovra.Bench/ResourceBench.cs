/*
 * Compares template loads through ResMgr with opening and parsing the same bundle files by hand.
 * Run points the engine's directories at a temporary root, lets Tree write the bundles and the
 * manifest there, and adds a synchronous and an asynchronous pair of rows. Each pair has a
 * Registry delegate and a Floor delegate that read the same files and close what they opened, so
 * one run does not profit from the one before. All rows are timed together at the end, while the
 * manager and the Lua state still exist.
 */
using System.Text;
using Tovra.Pack;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;
using Tovra.Host.Resources;

namespace Tovra.Bench;

/// <summary>
/// Bundle loads through the resource manager's registry against reading and parsing the same bytes
/// directly: a synchronous template load whose bundle has 20 dependencies, and 100 asynchronous loads
/// over 30 templates sharing 10 dependency bundles, driven frame by frame.
/// </summary>
public static class ResourceBench
{
    private const int MainDependencies = 20, SyncLoadsPerRun = 20;
    private const int Panels = 30, SharedDependencies = 10, DependenciesPerPanel = 3, AsyncLoads = 100, Batch = 2;
    private const int Rounds = 9;
    private const string MainPath = "UI/Main.template";

    public static BenchTable Run()
    {
        var root = Directory.CreateTempSubdirectory("tovra-resbench-").FullName;
        using var engine = new Engine();
        // The platform and directories are set before ResetDirectories and before ResLocalDataPath
        // is read, because the tree must be written where the manager will look for it.
        engine.Application.Platform = PlatformKind.LinuxPlayer;
        engine.Application.PackagedDirectory = Path.Combine(root, "packaged");
        engine.Application.WritableDirectory = Path.Combine(root, "writable");
        engine.Application.ContentDirectory = Path.Combine(root, "content");
        BaseUtil.ResetDirectories();
        var startup = new SceneObject("GameMain");
        try
        {
            // Written before the manager is added, so the manifest and the bundles are already on
            // disk when it starts.
            var tree = new Tree(BaseUtil.ResLocalDataPath);
            var mgr = startup.AddComponent<ResMgr>();
            using var lua = new LuaState();
            var table = new BenchTable("resources", "ms");
            AddSync(table, mgr, tree);
            var (asyncRow, frames) = AddAsync(table, mgr, tree, engine, lua);
            table.TimeInTurns(Rounds);
            // Read after TimeInTurns, so it is the frame count of the last registry run.
            asyncRow.Note = frames() + " frames stepped without pause";
            return table;
        }
        finally
        {
            // The manager's object is destroyed before its files are deleted. This also runs when
            // a load fails, so no temporary tree is left behind.
            EngineObject.DestroyImmediate(startup);
            BaseUtil.ResetDirectories();
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Adds the synchronous pair. Both delegates do 20 loads per run, and 1e3 / 20 = 50 turns a
    /// run's seconds into milliseconds per load: 0.1 s is 5 ms.
    /// </summary>
    private static void AddSync(BenchTable table, ResMgr mgr, Tree tree)
    {
        // The template's own bundle is appended after its 20 dependencies, so the floor finds it
        // as the last of 21 entries.
        var bundles = tree.Dependencies(MainPath).Append(tree.Main(MainPath)).ToArray();
        void Registry()
        {
            for (var i = 0; i < SyncLoadsPerRun; i++)
            {
                if (mgr.LoadPrefab(MainPath, false) is not Template) throw new InvalidOperationException("LoadPrefab failed");
                // Unloading inside the loop makes every load open its bundles again; otherwise
                // only the first of the 20 would do the full work.
                mgr.UnloadAllAbs();
            }
        }
        void Floor()
        {
            for (var i = 0; i < SyncLoadsPerRun; i++)
            {
                // ToArray forces all the bundles to be read and opened here, before the template
                // is parsed.
                var open = bundles.Select(OpenFromBytes).ToArray();
                LoadTemplate(open[^1], MainPath);
                foreach (var bundle in open) bundle.Unload(false);
            }
        }
        table.Say($"Synchronous: one template whose bundle has {MainDependencies} dependencies, opened and closed again, {SyncLoadsPerRun} loads per run; figures per load");
        var floor = table.Floor($"floor: read + open from memory + parse, one template with {MainDependencies} dependencies", Measure.Seconds(Floor), 1e3 / SyncLoadsPerRun);
        table.Row("`LoadPrefab` through the registry", Measure.Seconds(Registry), 1e3 / SyncLoadsPerRun, floor);
    }

    /// <summary>Adds the asynchronous rows; answers the registry's row and the frames its last run stepped.</summary>
    private static (BenchRow Row, Func<int> Frames) AddAsync(BenchTable table, ResMgr mgr, Tree tree, Engine engine, LuaState lua)
    {
        // 100 requests over 30 panels: panels 0 to 9 are asked for four times and the others three
        // times, so the registry also meets repeated requests.
        var paths = Enumerable.Range(0, AsyncLoads).Select(k => PanelPath(k % Panels)).ToArray();
        // Shared dependencies appear once after Distinct: 30 panel bundles and 10 shared ones make
        // 40.
        var bundles = Enumerable.Range(0, Panels).SelectMany(i => tree.Dependencies(PanelPath(i)).Append(tree.Main(PanelPath(i))))
            .Distinct().ToArray();
        lua.DoString("done = { n = 0, failed = 0 }");
        // Returns a factory that is invoked once per request. The callback it gives counts an
        // asset in done.n and a nil in done.failed.
        var makeCallback = (LuaFunction)lua.DoString(
            "return function() return function(asset) if asset then done.n = done.n + 1 else done.failed = done.failed + 1 end end end")[0]!;
        var done = lua.GetTable("done")!;
        // Shared by Registry, which restarts it in every run, and by the function returned at the
        // end.
        var frames = 0;
        void Registry()
        {
            // Only n is reset. The failure count is still 0 at this point, since any failure ends
            // the bench with an exception.
            done["n"] = 0;
            // All requests are made before the first step, so they are pending together when
            // stepping begins.
            foreach (var path in paths) mgr.LoadAnyAsync(path, (LuaFunction)makeCallback.Invoke()[0]!, Batch, false, true);
            // Failures count towards the end of the loop too; otherwise one failed load would keep
            // it stepping forever. The check after the loop then reports it.
            for (frames = 0; Convert.ToInt32(done["n"]) + Convert.ToInt32(done["failed"]) < AsyncLoads; frames++) engine.Step(1f / 30);
            if (Convert.ToInt32(done["failed"]) > 0) throw new InvalidOperationException("an asynchronous load failed");
            mgr.UnloadAllAbs();
        }
        void Floor()
        {
            // Each bundle is opened once and kept by name, so the 100 templates are parsed from 40
            // open bundles.
            var open = bundles.ToDictionary(name => name, OpenFromBytes);
            foreach (var path in paths) LoadTemplate(open[tree.Main(path)], path);
            foreach (var bundle in open.Values) bundle.Unload(false);
        }
        table.Say($"Asynchronous: {AsyncLoads} loads of {Panels} templates sharing {SharedDependencies} dependency bundles "
            + $"({DependenciesPerPanel} each, batch {Batch}), all requested in one frame; figures per run of {AsyncLoads}");
        var floor = table.Floor($"floor: the same {AsyncLoads} templates read + opened from memory + parsed ({bundles.Length} bundles, one thread)",
            Measure.Seconds(Floor), 1e3);
        var registry = table.Row($"{AsyncLoads} `LoadAnyAsync` through the registry", Measure.Seconds(Registry), 1e3, floor);
        // Returns a function and not the number, because no run has taken place yet and the value
        // would still be 0.
        return (registry, () => frames);
    }

    private static string PanelPath(int i) => "UI/Panels/Panel" + i + ".template";

    /// <summary>
    /// Joins the directory and the bundle name in the same way as Tree.Save, so the two must change
    /// together. A bundle that cannot be opened becomes an exception here, not a null later on.
    /// </summary>
    private static Bundle OpenFromBytes(string abName) =>
        Bundle.LoadFromMemory(File.ReadAllBytes(BaseUtil.ResLocalDataPath + abName)) ?? throw new InvalidOperationException("cannot open " + abName);

    /// <summary>
    /// An asset is looked up by file name only, the name WriteTemplate stored it under:
    /// UI/Main.template is found as Main.template.
    /// </summary>
    private static void LoadTemplate(Bundle bundle, string path)
    {
        if (bundle.LoadAsset<Template>(Path.GetFileName(path)) is null) throw new InvalidOperationException("no template in " + bundle.Name);
    }

    /// <summary>The packaged tree: templates, dependency bundles holding a picture, sprites and a text, and the manifest.</summary>
    private sealed class Tree
    {
        /// <summary>
        /// Every bundle written so far, by bundle name, with the names it depends on. The floors
        /// take their file lists from here and WriteManifest its entries, so both sides work from
        /// the same relations.
        /// </summary>
        private readonly Dictionary<string, string[]> _dependencies = new();
        private readonly byte[] _picture = AtlasPacker.EncodePng(Enumerable.Range(0, 64 * 64 * 4).Select(i => (byte)(i * 7)).ToArray(), 64, 64);
        private readonly string _dir;

        public Tree(string dir)
        {
            _dir = dir;
            Directory.CreateDirectory(dir);
            // Dependencies are written before the templates that list them, because
            // WriteDependency returns the bundle names needed there.
            var mainDeps = Enumerable.Range(0, MainDependencies).Select(i => WriteDependency("UI/Atlas/Main" + i)).ToArray();
            WriteTemplate(MainPath, mainDeps);
            var shared = Enumerable.Range(0, SharedDependencies).Select(i => WriteDependency("UI/Atlas/Shared" + i)).ToArray();
            // Panel i takes shared bundles i, i + 3 and i + 6 modulo 10, so panel 5 gets 5, 8 and
            // 1. The three are always different, and each shared bundle serves 9 of the 30 panels.
            for (var i = 0; i < Panels; i++)
                WriteTemplate(PanelPath(i), Enumerable.Range(0, DependenciesPerPanel).Select(d => shared[(i + d * 3) % SharedDependencies]).ToArray());
            // Has to come last, since it lists only the bundles recorded up to then.
            WriteManifest();
        }

        public string Main(string path) => BaseUtil.ToAbFileName(path);

        /// <summary>
        /// Throws for a path whose bundle has not been written.
        /// </summary>
        public string[] Dependencies(string path) => _dependencies[Main(path)];

        private string WriteDependency(string path)
        {
            var abName = BaseUtil.ToAbFileName(path);
            var writer = new BundleWriter(abName);
            writer.AddAsset("sheet", AssetKind.Texture, _picture);
            // Eight sprites of 8×8 pixels lie side by side at x = 0 to 56 and fill the width of
            // the 64-pixel sheet.
            for (var s = 0; s < 8; s++)
                writer.AddAsset("icon" + s, AssetKind.Sprite, AssetFormats.Write(new SpriteData("sheet", [s * 8, 0, 8, 8])));
            writer.AddAsset("names.txt", AssetKind.Text, Encoding.UTF8.GetBytes(string.Join('\n', Enumerable.Range(0, 400).Select(n => "name" + n))));
            Save(writer);
            // An empty list and not a missing entry, so the bundle still appears in the manifest.
            _dependencies[abName] = [];
            return abName;
        }

        private void WriteTemplate(string path, string[] dependencies)
        {
            var abName = Main(path);
            var writer = new BundleWriter(abName);
            writer.AddAsset(Path.GetFileName(path), AssetKind.Template, Encoding.UTF8.GetBytes(TemplateJson(Path.GetFileNameWithoutExtension(path))));
            Save(writer);
            _dependencies[abName] = dependencies;
        }

        /// <summary>A window of 5 rows of 6 cells, each cell with an icon and a label node.</summary>
        private static string TemplateJson(string name)
        {
            // Wraps ready-made child JSON in a node; an empty string gives an empty children
            // array. With the root, a template has 1 + 5 + 30 + 60 = 96 nodes.
            static string Node(string name, string children) =>
                $$"""{"name":"{{name}}","rect":{"anchorMin":[0,0],"anchorMax":[1,1],"sizeDelta":[-8,-8],"anchoredPosition":[4,4]},"children":[{{children}}]}""";
            var rows = Enumerable.Range(0, 5).Select(r => Node("Row" + r, string.Join(',',
                Enumerable.Range(0, 6).Select(c => Node("Cell" + c, Node("Icon", "") + "," + Node("Label", ""))))));
            return Node(name, string.Join(',', rows));
        }

        /// <summary>
        /// Stores the manifest in a bundle named data, which is not itself listed, as it never
        /// enters the dictionary.
        /// </summary>
        private void WriteManifest()
        {
            var data = new ManifestData(_dependencies.Select(d => new ManifestBundleData(d.Key, [.. d.Value])).ToList());
            var writer = new BundleWriter("data");
            writer.AddAsset(BundleManifest.AssetName, AssetKind.Manifest, AssetFormats.Write(data));
            Save(writer);
        }

        /// <summary>
        /// Only the top directory is created, so a bundle name must not contain a subdirectory that
        /// does not exist.
        /// </summary>
        private void Save(BundleWriter writer) => File.WriteAllBytes(_dir + writer.BundleName, writer.ToBytes());
    }
}
