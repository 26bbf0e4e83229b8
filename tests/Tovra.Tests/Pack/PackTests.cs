/*
 * Runs the packer over a small game tree in a temporary folder and opens the resulting bundles
 * with the runtime's loaders. The constructor writes sources whose references to each other are
 * chosen so that the manifest's dependencies can be foretold. Run uses the same source and output
 * folders each time, so a second call in a test is an incremental one that draws on the state left
 * by the first. The tests cover the packed contents, what is rebuilt or kept, broken inputs that
 * must leave the old output alone, and the printed report.
 */
using System.Security.Cryptography;
using System.Text;
using Tovra.Pack;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;

namespace Tovra.Tests.Pack;

public sealed class PackTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-pack-").FullName;
    private string Src => Path.Combine(_root, "src");
    private string Out => Path.Combine(_root, "out");
    private string Bridge => Path.Combine(_root, "bridge");

    public PackTests()
    {
        Write("Lua/LuaMain.lua", "print('main')");
        Write("Lua/app/net/login.lua", "return {}");
        Write("Lua/app/net/proto/msg.pb", "\u0001\u0002");
        // Profiler.lua exists both here and under Lua/Bridge below; the contents differ, so the
        // test can tell which one was packed.
        Write("Bridge/Startup.lua", "-- bridge start-up", Bridge);
        Write("Bridge/Profiler.lua", "-- bridge profiler", Bridge);
        Write("Lua/Bridge/Profiler.lua", "-- game profiler");
        // Login refers to an atlas, a nested template and a font, one of each kind, which makes
        // three direct dependencies.
        Write("Reses/UI/Login.template.json", """
            {"name":"Login","rect":{"sizeDelta":[100,50]},
             "components":[{"type":"Image","Sprite":{"atlas":"Common","sprite":"a"}}],
             "children":[{"name":"Row","template":"UI/Item.template"},
                         {"name":"Title","components":[{"type":"TextElement","Font":{"asset":"UI/Fonts/main.ttf"}}]}]}
            """);
        Write("Reses/UI/Item.template.json", """{"name":"Item"}""");
        // The two pictures differ in size, so that a mix-up of the sprites shows.
        WriteBytes("Reses/UI/Atlas/Common.atlas/a.png", Png(3, 2));
        WriteBytes("Reses/UI/Atlas/Common.atlas/b.png", Png(2, 4));
        WriteBytes("Reses/UI/Icons/icon.png", Png(2, 2));
        Write("Reses/UI/Icons/icon.png.sprite.json", """{"border":[1,0,1,0]}""");
        WriteBytes("Reses/UI/Fonts/main.ttf", [0, 1, 0, 0]);
        // Gives the picture in this folder a dependency that neither it nor its settings mention.
        Write("Reses/UI/Icons/_deps.json", """{"dependencies":["UI/Fonts/main.ttf"]}""");
        Write("Reses/Mats/blur.mat.json", """{"shader":"Custom/ImageBlur","floats":{"_BlurWidth":2},"textures":{"_MainTex":{"asset":"UI/Icons/icon.png"}}}""");
        Write("Shaders/blur.shader.json", """{"name":"Custom/ImageBlur","renderQueue":3000}""");
        Write("datalist.txt", "file list text");
        Write("PlatInfo/cfg.lua", "return { cover_v = 3 }");
    }

    public void Dispose()
    {
        foreach (var bundle in Bundle.AllOpen.ToList())
            bundle.Unload(false);
        SpriteAtlasRegistry.Clear();
        AssetReferences.BundleNameOf = null;
        Directory.Delete(_root, true);
    }

    private void Write(string path, string text, string? root = null) => WriteBytes(path, Encoding.UTF8.GetBytes(text), root);

    private void WriteBytes(string path, byte[] bytes, string? root = null)
    {
        var full = Path.Combine(root ?? Src, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    private static byte[] Png(int width, int height) =>
        AtlasPacker.EncodePng(Enumerable.Repeat((byte)200, width * height * 4).ToArray(), width, height);

    private PackReport Run(TextWriter? output = null) => Packer.Run(Src, Out, new LineProgress(output ?? TextWriter.Null), Bridge);

    private Bundle OpenPacked(string bundle) => Bundle.LoadFromFile(Path.Combine(Out, "data", bundle))!;

    private static string Res(string path) => BaseUtil.ToAbFileName(path);

    [Fact]
    public void Packs_scripts_resources_shaders_manifest_file_list_and_configuration()
    {
        Run();

        // Scripts are bundled by folder: login.lua stands alone here, because msg.pb in the
        // subfolder proto goes to another bundle.
        var scripts = OpenPacked(BaseUtil.LuaAbName(AbLuaMgr.luaAbName, "app/net/login.lua"));
        Assert.Equal(["login.lua.bytes"], scripts.GetAllAssetNames());
        Assert.Equal(["msg.pb.bytes"], OpenPacked(BaseUtil.LuaAbName(AbLuaMgr.luaAbName, "app/net/proto/msg.pb")).GetAllAssetNames());
        Assert.Equal("print('main')", OpenPacked(BaseUtil.LuaAbName(AbLuaMgr.luaAbName, "LuaMain.lua")).LoadAsset<TextAsset>("LuaMain.lua.bytes")!.text);
        var bridge = OpenPacked(BaseUtil.LuaAbName(AbLuaMgr.luaAbName, "Bridge/Startup.lua"));
        Assert.Equal("-- bridge start-up", bridge.LoadAsset<TextAsset>("Startup.lua.bytes")!.text);
        // The game's script wins over the bridge script of the same name, while Startup.lua, which
        // only the bridge has, is still packed beside it.
        Assert.Equal("-- game profiler", bridge.LoadAsset<TextAsset>("Profiler.lua.bytes")!.text);

        Assert.Equal(["Login.template"], OpenPacked(Res("UI/Login.template")).GetAllAssetNames());
        var icon = OpenPacked(Res("UI/Icons/icon.png"));
        Assert.Equal(new System.Numerics.Vector4(1, 0, 1, 0), icon.LoadAsset<Sprite>("icon.png")!.Border);
        var atlas = OpenPacked(Res("UI/Atlas/Common.spriteatlas")).LoadAsset<SpriteAtlas>("Common")!;
        var (a, b) = (atlas.GetSprite("a")!, atlas.GetSprite("b")!);
        Assert.Equal((3f, 2f, 2f, 4f), (a.Rect.Width, a.Rect.Height, b.Rect.Width, b.Rect.Height));
        Assert.False(a.Rect.Overlaps(b.Rect));
        Assert.Equal(3000, OpenPacked("shaders").LoadAsset<Shader>("Custom/ImageBlur")!.RenderQueue);
        // Must be set before the material is loaded, whose texture reference is resolved through
        // it. The icon and shader bundles were opened above; the render queue 3000 comes from the
        // shader, as the material file sets none.
        AssetReferences.BundleNameOf = BaseUtil.ToAbFileName;
        var blur = OpenPacked(Res("Mats/blur.mat")).LoadAsset<Material>("blur.mat")!;
        Assert.Equal((3000, 2f), (blur.RenderQueue, blur.GetFloat("_BlurWidth")));
        Assert.Same(icon.LoadAsset<Texture2D>("icon.png"), blur.GetTexture("_MainTex"));

        var manifest = OpenPacked("data").LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        Assert.Equal(new[] { Res("UI/Atlas/Common.spriteatlas"), Res("UI/Item.template"), Res("UI/Fonts/main.ttf") }.Order(StringComparer.Ordinal),
            manifest.GetDirectDependencies(Res("UI/Login.template")));
        Assert.Equal([Res("UI/Fonts/main.ttf")], manifest.GetDirectDependencies(Res("UI/Icons/icon.png")));
        // The font is reached through the icon: blur uses icon.png, whose folder declares
        // main.ttf. The shaders bundle isn't in the answer, so code that loads a material can't
        // learn from this list that it needs it.
        Assert.Equal([Res("UI/Fonts/main.ttf"), Res("UI/Icons/icon.png")], manifest.GetAllDependencies(Res("Mats/blur.mat")));
        Assert.Contains("shaders", manifest.GetAllBundles());
        Assert.DoesNotContain("data", manifest.GetAllBundles());

        // The file list is a bundle too but lies directly in the output folder, not under data;
        // the configuration stays a plain file.
        var fileList = Bundle.LoadFromFile(Path.Combine(Out, "datalist.bytes"))!;
        Assert.Equal("file list text", fileList.LoadAsset<TextAsset>("datalist.bytes")!.text);
        Assert.Equal("return { cover_v = 3 }", File.ReadAllText(Path.Combine(Out, "PlatInfo/cfg.lua")));
    }

    [Fact]
    public void Rebuilds_only_what_changed()
    {
        var first = Run();
        Assert.Empty(first.Kept);

        var second = Run();
        Assert.Empty(second.Built);

        // Login nests Item but is not rebuilt: only Item's own bundle depends on this text. The
        // manifest stays as well, since no dependency changed.
        Write("Reses/UI/Item.template.json", """{"name":"Item","active":false}""");
        Assert.Equal(["data/" + Res("UI/Item.template")], Run().Built);

        // The new picture reference adds a dependency to Item, so the manifest bundle data/data is
        // rebuilt along with it.
        Write("Reses/UI/Item.template.json", """{"name":"Item","components":[{"type":"Image","Sprite":{"asset":"UI/Icons/icon.png"}}]}""");
        Assert.Equal(new[] { "data/" + Res("UI/Item.template"), "data/data" }.Order(), Run().Built.Order());
    }

    [Fact]
    public void An_output_changed_in_place_at_the_same_size_is_built_again()
    {
        Run();
        var template = Path.Combine(Out, "data", Res("UI/Login.template"));
        var original = File.ReadAllBytes(template);
        var corrupt = original.ToArray();
        // Flipping the bits of one byte keeps the length, so comparing sizes can't reveal the
        // change.
        corrupt[^10] ^= 0xFF;
        File.WriteAllBytes(template, corrupt);

        var report = Run();

        Assert.Equal(["data/" + Res("UI/Login.template")], report.Built);
        // Also shows that building the same input again gives the same bytes.
        Assert.Equal(original, File.ReadAllBytes(template));
    }

    /// <summary>
    /// Valid JSON without outputs, with null outputs, and no JSON at all. The packed tree itself is
    /// intact in each case, yet none of it may be kept without a record to compare it with.
    /// </summary>
    [Theory]
    [InlineData("""{"Format":1}""")]
    [InlineData("""{"Format":1,"Outputs":null,"Inputs":{}}""")]
    [InlineData("not json")]
    public void A_state_file_that_records_nothing_usable_rebuilds_everything(string state)
    {
        var first = Run();
        File.WriteAllText(PackState.PathFor(Out), state);

        var second = Run();
        Assert.Empty(second.Kept);
        Assert.Equal(first.Built.Order(), second.Built.Order());
    }

    /// <summary>
    /// File to overwrite or add, its content, and a part of the expected message. The cycle row
    /// needs one edit only, because the constructor's Login already nests Item.
    /// </summary>
    public static TheoryData<string, string, string> BrokenInputs => new()
    {
        { "Reses/UI/Item.template.json", """{"name":"Item",""", "not valid JSON" },
        { "Reses/UI/Item.template.json", """{"name":"Item","template":"UI/Missing.template"}""", "refers to the missing resource UI/Missing.template" },
        { "Reses/UI/Item.template.json", """{"name":"Item","children":[{"name":"x","colour":1}]}""", "object \"Item/x\", field \"colour\": unknown field" },
        { "Reses/UI/Item.template.json", """{"name":"Item","children":[{"name":"x","template":"UI/Login.template"}]}""", "template cycle: UI/Item.template -> UI/Login.template -> UI/Item.template" },
        { "Reses/UI/Icons/icon.png", "not a picture", "not a picture that can be decoded" },
        { "Reses/UI/notes.docx", "x", "no bundle type is known" },
        { "Shaders/blur.shader.json", """{"name":"Custom/ImageBlur","queue":1}""", "queue" },
        { "Lua/app/readme.md", "x", "only .lua, .pb and .bytes" },
    };

    [Theory]
    [MemberData(nameof(BrokenInputs))]
    public void A_broken_input_stops_the_build_naming_the_file_and_keeps_the_old_tree(string file, string content, string problem)
    {
        Run();
        // The run above provides the old tree, which has to survive the failed one file for file.
        var before = Snapshot();

        Write(file, content);
        var error = Assert.Throws<PackException>(() => Run());

        Assert.Equal(Path.Combine(Src, file), error.File);
        Assert.Contains(problem, error.Message);
        Assert.Equal(before, Snapshot());
        // A failed run may not leave its .building folder beside the output either.
        Assert.False(Directory.Exists(Out + ".building"));
    }

    [Fact]
    public void Plain_output_names_each_built_file_and_sums_up()
    {
        var output = new StringWriter();
        var report = Run(output);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // One line for each built output and one for the sum; on a first run nothing is kept,
        // hence the fixed 0 below.
        Assert.Equal(report.Built.Count + 1, lines.Length);
        Assert.StartsWith("built data/", lines[0]);
        Assert.Equal($"pack: {report.Built.Count} built, 0 unchanged", lines[^1]);
    }

    /// <summary>
    /// Maps each relative path to a hash of its content, so comparing two snapshots finds files
    /// added, removed or changed, but not ones rewritten with the same bytes.
    /// </summary>
    private SortedDictionary<string, string> Snapshot() =>
        new(Directory.EnumerateFiles(Out, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(Out, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))), StringComparer.Ordinal);
}
