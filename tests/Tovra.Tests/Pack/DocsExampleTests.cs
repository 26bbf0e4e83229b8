/*
 * Keeps the JSON examples in the format documentation loadable. Examples cuts the fenced blocks
 * out of the pages, and each becomes a theory case, which Loaders sends by its kind to a parser,
 * to a loader reading it back from an in-memory bundle, or to a full run of the pack command. For
 * templates, scenes and materials, bundles for what they refer to are opened first, so that the
 * references can resolve. Open bundles, the atlas registry and the bundle-name hook are static, so
 * Dispose resets them after each case.
 */
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Tovra.Host.App;
using Tovra.Host.Resources;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Tests.Bundles;

namespace Tovra.Tests.Pack;

/// <summary>
/// Every JSON example of the format pages is loaded with the real loaders (or packed by the tool, for the
/// source-tree formats). Each example is a fenced block whose info string names what it is: ```json template.
/// </summary>
public sealed partial class DocsExampleTests : IDisposable
{
    private static readonly string[] Pages = ["template-format.md", "bundle-format.md"];
    /// <summary>
    /// Read only when an example refers to a .ttf; the machine running the tests must then have it.
    /// </summary>
    private const string FontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private readonly LogCapture _log = new();
    private readonly Engine _engine = new();

    public DocsExampleTests()
    {
        // Component types are registered before any template is parsed. The hook names bundles as
        // OpenResource does, so a reference finds the bundle opened for it.
        GameMain.RegisterComponentTypes();
        AssetReferences.BundleNameOf = BaseUtil.ToAbFileName;
    }

    public void Dispose()
    {
        foreach (var bundle in Bundle.AllOpen.ToList())
            bundle.Unload(true);
        SpriteAtlasRegistry.Clear();
        AssetReferences.BundleNameOf = null;
        _engine.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Keyed by the word after json in the fence. The table is static, so each entry gets the test
    /// instance as its first argument; those that need no instance ignore it.
    /// </summary>
    private static readonly Dictionary<string, Action<DocsExampleTests, byte[]>> Loaders = new()
    {
        ["template"] = (t, json) => t.LoadTemplate(json),
        ["scene"] = (t, json) => t.LoadScene(json),
        ["index"] = (_, json) => Assert.NotEmpty(BundleIndex.Parse(json).Assets),
        ["sprite"] = (t, json) => Assert.NotNull(t.Open(b => t.AddTexture(b, AssetFormats.Read<SpriteData>(json).Texture), AssetKind.Sprite, json).LoadAsset<Sprite>("example")),
        ["atlas"] = (t, json) => Assert.NotNull(t.Open(b => t.AddTexture(b, AssetFormats.Read<AtlasData>(json).Texture), AssetKind.Atlas, json).LoadAsset<SpriteAtlas>("example")),
        ["shader"] = (t, json) => Assert.Equal(AssetFormats.Read<ShaderData>(json).Name, t.Open(_ => { }, AssetKind.Shader, json).LoadAsset<Shader>("example")?.Name),
        ["material"] = (t, json) => t.LoadMaterial(json),
        ["spriteAsset"] = (t, json) => Assert.NotEmpty(t.Open(b => t.AddTexture(b, AssetFormats.Read<SpriteAssetData>(json).Texture), AssetKind.SpriteAsset, json).LoadAsset<SpriteAsset>("example")!.ListSpriteGroup),
        ["emoji-source"] = (_, json) => Pack(game => game.WriteBytes("Reses/UI/Emoji/Chat.emoji.json", json)),
        ["manifest"] = (_, json) => Assert.NotEmpty(BundleManifest.Parse(json).GetAllBundles()),
        ["sprite-settings"] = (_, json) => Pack(game =>
        {
            game.WriteBytes("Reses/UI/example.png", GameSource.Png(64, 64));
            game.WriteBytes("Reses/UI/example.png.sprite.json", json);
        }),
        ["atlas-source"] = (_, json) => Pack(game =>
        {
            game.WriteBytes("Reses/UI/Atlas/Example.atlas.png", GameSource.Png(64, 64));
            game.WriteBytes("Reses/UI/Atlas/Example.atlas.json", json);
        }),
        ["deps"] = (_, json) => Pack(game =>
        {
            game.WriteBytes("Reses/UI/Atlas/Common.atlas/panel_bg.png", GameSource.Png(8, 8));
            game.WriteBytes("Reses/UI/_deps.json", json);
        }),
    };

    public static TheoryData<string, int, string, string> Examples()
    {
        var examples = new TheoryData<string, int, string, string>();
        foreach (var page in Pages)
        {
            var text = File.ReadAllText(Path.Combine(DocsFolder(), page));
            foreach (Match block in FencedJson().Matches(text))
                examples.Add(page, text[..block.Index].Count(c => c == '\n') + 1, block.Groups["kind"].Value, block.Groups["body"].Value);
        }
        return examples;
    }

    [Theory]
    [MemberData(nameof(Examples))]
    public void Each_example_of_the_format_pages_loads(string page, int line, string kind, string json)
    {
        // A fence without a kind arrives here as an empty string, which is no key, so it fails
        // instead of being passed over.
        Assert.True(Loaders.TryGetValue(kind, out var load), $"{page}:{line}: a JSON example names no kind this test loads (```json KIND), but \"{kind}\"");

        load(this, Encoding.UTF8.GetBytes(json));

        // A loaded result alone isn't enough: a warning logged on the way also fails the example.
        Assert.Empty(_log.Sink.Entries.Where(e => e.Level is LogLevel.Error or LogLevel.Warning).Select(e => $"{page}:{line}: {e.Text}"));
    }

    private void LoadTemplate(byte[] json)
    {
        OpenReferenced(TemplateDocument.ParseTemplate("example", json));
        var template = Open(_ => { }, AssetKind.Template, json).LoadAsset<Template>("example");
        // The log goes into the message because this assertion fails before the caller gets to
        // look at the log.
        Assert.True(template?.Instantiate() is not null, string.Join("\n", _log.Sink.Entries.Select(e => e.Text)));
    }

    private void LoadScene(byte[] json)
    {
        OpenReferenced(TemplateDocument.ParseScene("example", json));
        var scene = Open(_ => { }, AssetKind.Scene, json).LoadAsset<SceneAsset>("example")!;
        Assert.NotEmpty(TemplateInstantiator.BuildScene(scene.Document));
    }

    private void LoadMaterial(byte[] json)
    {
        var data = AssetFormats.Read<MaterialData>(json);
        foreach (var reference in (data.Textures ?? []).Values.Select(TemplateReference.From).OfType<AssetReference>())
            OpenResource(reference.Path);
        var material = Open(_ => { }, AssetKind.Material, json).LoadAsset<Material>("example")!;
        Assert.All((data.Textures ?? []).Keys, name => Assert.NotNull(material.GetTexture(name)));
    }

    /// <summary>Opens a bundle for every template, asset and atlas the document refers to.</summary>
    private void OpenReferenced(TemplateDocument document)
    {
        foreach (var reference in document.ExternalReferences().Distinct())
            switch (reference)
            {
                case SpriteReference s:
                    // For atlas Common this opens the bundle of UI/Atlas/Common.spriteatlas,
                    // holding Common.png and the one sprite referred to, whose 8 by 8 rectangle
                    // lies inside the 256 by 256 picture. The atlas is also loaded, whereas the
                    // resources below only have their bundles opened.
                    var atlas = new BundleWriter(BaseUtil.ToAbFileName("UI/Atlas/" + s.Atlas + ".spriteatlas"));
                    AddTexture(atlas, s.Atlas + ".png");
                    atlas.AddAsset(s.Atlas, AssetKind.Atlas, AssetFormats.Write(new AtlasData(s.Atlas + ".png", [new AtlasSpriteData(s.Sprite, [0, 0, 8, 8])])));
                    Bundle.LoadFromMemory(atlas.ToBytes())!.LoadAsset<SpriteAtlas>(s.Atlas);
                    break;
                case AssetReference a:
                    OpenResource(a.Path);
                    break;
                case TemplateAssetReference t:
                    OpenResource(t.Path);
                    break;
            }
    }

    private static void OpenResource(string path)
    {
        var writer = new BundleWriter(BaseUtil.ToAbFileName(path));
        var name = TemplateReference.AssetNameOf(path);
        switch (Path.GetExtension(path))
        {
            case ".png":
                writer.AddAsset(name, AssetKind.Texture, GameSource.Png(8, 8));
                break;
            case ".ttf":
                writer.AddAsset(name, AssetKind.Font, File.ReadAllBytes(FontFile));
                break;
            case ".template":
                writer.AddAsset(name, AssetKind.Template, Encoding.UTF8.GetBytes($$"""{"name":"{{Path.GetFileNameWithoutExtension(name)}}"}"""));
                break;
            default:
                // An example with another kind of file, or an extension in capitals, ends here; a
                // new kind needs its own case above.
                throw new InvalidOperationException("the example refers to " + path + ", which this test cannot make");
        }
        Bundle.LoadFromMemory(writer.ToBytes());
    }

    private void AddTexture(BundleWriter writer, string name) => writer.AddAsset(name, AssetKind.Texture, GameSource.Png(256, 256));

    /// <summary>
    /// The asset is named example whatever its kind, and the loaders ask for it by that name.
    /// addMore puts what the JSON needs, such as its texture, into the same bundle.
    /// </summary>
    private Bundle Open(Action<BundleWriter> addMore, AssetKind kind, byte[] json)
    {
        var writer = new BundleWriter("example-" + kind);
        addMore(writer);
        writer.AddAsset("example", kind, json);
        return Bundle.LoadFromMemory(writer.ToBytes())!;
    }

    /// <summary>
    /// GameSource already packs cleanly without the example, so an exit code other than 0 is the
    /// example's doing.
    /// </summary>
    private static void Pack(Action<GameSource> addExample)
    {
        using var game = new GameSource();
        addExample(game);
        Assert.Equal(0, GameSource.Command(game.Src, game.Out).Code);
    }

    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out. Three steps up
    /// from tests/Tovra.Tests/Pack lie the docs, so they are found only where the sources still are
    /// at the path they were compiled from.
    /// </summary>
    private static string DocsFolder([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "..", "docs"));

    /// <summary>
    /// The kind is optional so that unlabelled blocks are matched too and can fail. The lazy body
    /// runs across lines up to the next line that starts with a fence; an indented opening fence
    /// isn't matched.
    /// </summary>
    [GeneratedRegex(@"^```json(?: (?<kind>[\w-]+))?\n(?<body>.*?)^```", RegexOptions.Multiline | RegexOptions.Singleline)]
    private static partial Regex FencedJson();
}
