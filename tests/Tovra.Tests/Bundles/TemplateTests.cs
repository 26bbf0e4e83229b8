/*
 * Exercises templates from JSON to live scene objects: filling component fields, resolving
 * references, nesting, reporting errors, and loading scenes built from the same object format.
 * Probe is the component the templates fill, and its values are read back after instantiation.
 * Templates are either parsed directly or packed into in-memory bundles whose names must agree
 * with the path mapping set in the constructor. Component types, that mapping, atlases, open
 * bundles and log sinks are static state, so the constructor sets up what each test needs and
 * Dispose takes it down again.
 */
using System.Numerics;
using System.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;

namespace Tovra.Tests.Bundles;

/// <summary>
/// Busy is not the default value, so a mode field that was never filled would still read Idle and
/// be noticed.
/// </summary>
public enum ProbeMode { Idle, Busy }

/// <summary>A component with one field of every kind templates fill.</summary>
public sealed class Probe : Behaviour
{
    public SceneObject? target;
    public Probe? peer;
    public Node? anchor;
    public float size;
    public int count;
    public string? label;
    public Vector2 offset;
    public Color tint;
    public ProbeMode mode;
    public List<string>? tags;
    public Sprite? sprite;
    public TextAsset? table;
    public Action? callback;
    /// <summary>
    /// Tells whether target was already filled when Awake ran, which cannot be seen from the
    /// finished object.
    /// </summary>
    public bool TargetSetWhenAwake { get; private set; }

    public int Guarded
    {
        get => 0;
        // Throws on every write, so a template naming this property shows how a failing setter is
        // reported.
        set => throw new ArgumentOutOfRangeException(nameof(value), "must stay 0");
    }

    /// <summary>
    /// Reads target at the moment of waking; it is true only if references are resolved before
    /// Awake is called.
    /// </summary>
    protected override void Awake() => TargetSetWhenAwake = target is not null;
}

public sealed class TemplateTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly Engine _engine = new();

    /// <summary>
    /// Both settings must be in place before a template is used: the JSON names the type as Probe,
    /// and asset or nested template paths are turned into bundle names by this mapping.
    /// UI/Item.template, for example, is sought in bundle-of-UI/Item.template.
    /// </summary>
    public TemplateTests()
    {
        ComponentTypes.Register<Probe>();
        AssetReferences.BundleNameOf = path => "bundle-of-" + path;
    }

    public void Dispose()
    {
        // Undoes the static registrations first, so that later tests do not see Probe or the path
        // mapping.
        ComponentTypes.Unregister(nameof(Probe));
        AssetReferences.BundleNameOf = null;
        SpriteAtlasRegistry.Clear();
        foreach (var bundle in Bundle.AllOpen.ToList())
            bundle.Unload(false);
        _engine.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The file name is given twice, to the parser and to the template, so both kinds of failure
    /// can name it.
    /// </summary>
    private static Template Parse(string json, string file = "UI/Panel.template") =>
        new(file, TemplateDocument.ParseTemplate(file, Encoding.UTF8.GetBytes(json)));

    /// <summary>
    /// References start with # and follow a path from the template's root, so #Body/Icon is a
    /// grandchild and a bare # is the root itself. They point both down and up the tree, which
    /// means they can be resolved only once the whole tree exists.
    /// </summary>
    private const string Panel = """
        {
          "name": "Panel",
          "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -20] },
          "components": [ { "type": "Probe", "target": "#Body/Icon", "peer": "#Body/Icon", "anchor": "#Body",
                            "size": 2.5, "count": 3, "label": "面板", "offset": [4, 5], "tint": [1, 0.5, 0, 1],
                            "mode": "Busy", "tags": ["a", "b"] } ],
          "children": [
            { "name": "Body", "active": false, "node": { "position": [1, 2, 3], "scale": [2, 2, 2] },
              "children": [ { "name": "Icon", "components": [ { "type": "Probe", "target": "#" } ] } ] }
          ]
        }
        """;

    [Fact]
    public void Instances_get_their_own_objects_with_fields_and_references_remapped()
    {
        var template = Parse(Panel);
        // Two instances come from one template so that the last assertion can show they share no
        // objects.
        var first = template.Instantiate()!;
        var second = template.Instantiate()!;

        foreach (var root in new[] { first, second })
        {
            var probe = root.GetComponent<Probe>()!;
            var body = root.Node.Find("Body")!;
            var icon = body.Find("Icon")!.SceneObject;
            // The same path gives a scene object, a component or a node, depending on the type of
            // the field it fills.
            Assert.Same(icon, probe.target);
            Assert.Same(icon.GetComponent<Probe>(), probe.peer);
            Assert.Same(body, probe.anchor);
            // Icon's bare # must lead to the root of its own instance, not to that of the other
            // one.
            Assert.Same(root, icon.GetComponent<Probe>()!.target);
            Assert.Equal((2.5f, 3, "面板", new Vector2(4, 5), new Color(1, 0.5f, 0, 1), ProbeMode.Busy),
                (probe.size, probe.count, probe.label, probe.offset, probe.tint, probe.mode));
            Assert.Equal(["a", "b"], probe.tags!);
            Assert.True(probe.TargetSetWhenAwake);
            Assert.True(root.ActiveSelf);
            // Body is written as inactive, yet Find still reaches it and its children are built.
            Assert.False(body.SceneObject.ActiveSelf);
            Assert.Equal(new Vector3(1, 2, 3), body.LocalPosition);
            Assert.Equal(new Vector3(2, 2, 2), body.LocalScale);
            Assert.NotNull(root.RectNode);
        }
        Assert.NotSame(first.GetComponent<Probe>()!.target, second.GetComponent<Probe>()!.target);
    }

    /// <summary>
    /// Each row holds the JSON, the path of the object at fault, the field to be named and a part
    /// of the problem text. Paths start at the root's name, so a child Bg of R is reported as R/Bg.
    /// For an unknown component type the type name stands in the field's place.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenTemplates => new()
    {
        { """{"name":"R","children":[{"name":"Bg","components":[{"type":"Imag"}]}]}""", "R/Bg", "Imag", "unknown component type" },
        { """{"name":"R","children":[{"name":"Bg","components":[{"type":"Probe","colr":1}]}]}""", "R/Bg", "colr", "has no such field" },
        { """{"name":"R","children":[{"name":"Bg","visible":true}]}""", "R/Bg", "visible", "unknown field" },
        { """{"name":"R","node":{"position":[1,2,3],"skew":1}}""", "R", "skew", "unknown node field" },
        { """{"name":"R","components":[{"type":"Probe","size":"big"}]}""", "R", "size", "is no value for Single" },
        { """{"name":"R","components":[{"type":"Probe","count":2.5}]}""", "R", "count", "is no whole number for Int32" },
        { """{"name":"R","components":[{"type":"Probe","count":3000000000}]}""", "R", "count", "out of the range of Int32" },
        { """{"name":"R","components":[{"type":"Probe","target":"#Nowhere"}]}""", "R", "target", "no object at the path \"Nowhere\"" },
        { """{"name":"R","components":[{"type":"Probe","mode":"Sleeping"}]}""", "R", "mode", "is no ProbeMode" },
        { """{"name":"R","components":[{"type":"Probe","mode":1.5}]}""", "R", "mode", "is no ProbeMode" },
        { """{"name":"R","node":{"scale":[1e300,1,1]}}""", "R", "scale", "out of range" },
        { """{"name":"R","children":[{"name":"A"},{"name":"A"}]}""", "R/A", "name", "same name" },
        { """{"name":"R","template":5}""", "R", "template", "expected the resource path of a template" },
        { """{"name":"R","components":[{"type":"Probe","table":{"asset":5}}]}""", "R", "table", "is no value for TextAsset" },
        { """{"name":"R","components":[{"type":"Probe","callback":{"x":1}}]}""", "R", "callback", "Action cannot be written in a template" },
        { """{"name":"R","components":[{"type":"Probe","Guarded":1}]}""", "R", "Guarded", "setting it failed: must stay 0" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void A_broken_template_fails_naming_file_object_path_and_field(string json, string path, string field, string problem)
    {
        var message = FailureOf(json);

        Assert.Contains($"UI/Panel.template: object \"{path}\", field \"{field}\": ", message);
        Assert.Contains(problem, message);
        // A failed template must leave no root behind, even when the fault shows up only after
        // building has begun.
        Assert.Empty(SceneObjectsNamed("R"));
    }

    /// <summary>The message of a template that fails to parse, to load or to be instantiated (then it is logged).</summary>
    private string FailureOf(string json)
    {
        try
        {
            // Faults found while parsing throw and are caught below, whereas faults found while
            // instantiating give null and an error in the log. Joining the two lets the rows above
            // ignore the stage at which a fault is found.
            Assert.Null(Parse(json).Instantiate());
            // Takes the latest error, as that is the one written by the call just made.
            return _log.Sink.Entries.Last(e => e.Level == LogLevel.Error).Text;
        }
        catch (TemplateException e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The pattern rules out null, and the second test asks the object itself, so a reference that
    /// is not null but evaluates to false also counts as absent.
    /// </summary>
    private static IEnumerable<SceneObject> SceneObjectsNamed(string name) =>
        SceneObject.Find(name) is { } found && found ? [found] : [];

    private static Bundle OpenTemplateBundle(string path, string json)
    {
        // The bundle name repeats the mapping from the constructor; with another name the nested
        // path would not find this bundle.
        var writer = new BundleWriter("bundle-of-" + path);
        writer.AddAsset(TemplateReference.AssetNameOf(path), AssetKind.Template, Encoding.UTF8.GetBytes(json));
        return Bundle.LoadFromMemory(writer.ToBytes())!;
    }

    [Fact]
    public void A_nested_template_is_built_in_place_with_its_own_references()
    {
        // The inner #Label is resolved from the nested root, while the outer #First/Label goes
        // through the nested object from outside. Both must end at the same Label.
        OpenTemplateBundle("UI/Item.template", """{"name":"Item","components":[{"type":"Probe","target":"#Label"}],"children":[{"name":"Label"}]}""");
        var outer = Parse("""{"name":"List","children":[{"name":"First","template":"UI/Item.template","node":{"position":[0,-10,0]}}],"components":[{"type":"Probe","target":"#First/Label"}]}""");

        var list = outer.Instantiate()!;
        // The nested root goes by the name its place in the outer template gives it, First, and
        // not by its own name, Item.
        var first = list.Node.Find("First")!;

        Assert.Equal(new Vector3(0, -10, 0), first.LocalPosition);
        Assert.Same(first.Find("Label")!.SceneObject, first.SceneObject.GetComponent<Probe>()!.target);
        Assert.Same(first.Find("Label")!.SceneObject, list.GetComponent<Probe>()!.target);
    }

    [Fact]
    public void A_template_that_contains_itself_fails_with_the_chain_logged()
    {
        // Both bundles must be open before instantiating, since each template is fetched while the
        // other is being built: B needs A, and A needs B again, which closes the cycle.
        OpenTemplateBundle("UI/A.template", """{"name":"A","children":[{"name":"b","template":"UI/B.template"}]}""");
        var b = OpenTemplateBundle("UI/B.template", """{"name":"B","children":[{"name":"a","template":"UI/A.template"}]}""");

        Assert.Null(b.LoadAsset<Template>("B.template")!.Instantiate());
        // The chain starts at the template that was instantiated and names assets without their
        // folder.
        Assert.True(_log.Has(LogLevel.Error, "template cycle: B.template -> A.template -> B.template"), string.Join("\n", _log.Sink.Entries));
        Assert.Empty(SceneObjectsNamed("B"));
    }

    [Fact]
    public void Sprites_of_an_atlas_that_is_not_loaded_are_asked_for()
    {
        var requested = new List<string>();
        var atlas = new SpriteAtlas("Common", new Texture2D("Common.png", 4, 4),
            [new Sprite("btn", new Texture2D("t", 4, 4), new Rect(0, 0, 2, 2), new Vector2(0.5f), Vector4.Zero)]);
        void Answer(string name, Action<SpriteAtlas> give)
        {
            // Records every request, including those left unanswered, so the order and repeats can
            // be checked below.
            requested.Add(name);
            if (name == "Common")
                give(atlas);
        }
        SpriteAtlasRegistry.AtlasRequested += Answer;
        try
        {
            var template = Parse("""{"name":"R","components":[{"type":"Probe","sprite":{"atlas":"Common","sprite":"btn"}},{"type":"Probe","sprite":{"atlas":"Gone","sprite":"x"}}]}""");
            var probes = template.Instantiate()!.GetComponents<Probe>();
            // A second instance shows which atlases are asked for again.
            template.Instantiate();

            Assert.Same(atlas.GetSprite("btn"), probes[0].sprite);
            Assert.Null(probes[1].sprite);
            // The first instance asks for Common and Gone. The second asks only for Gone, because
            // Common was given and kept while Gone never was.
            Assert.Equal(["Common", "Gone", "Gone"], requested);
            Assert.True(_log.Has(LogLevel.Warning, "no atlas Gone was given for the sprite x"));
        }
        finally
        {
            // The event is static, so a handler left attached would answer requests made by other
            // tests.
            SpriteAtlasRegistry.AtlasRequested -= Answer;
        }
    }

    [Fact]
    public void Asset_references_load_from_the_open_bundle_their_path_names()
    {
        // Only emoji.txt gets a bundle matching its path; the second reference points to a bundle
        // that is never opened.
        var writer = new BundleWriter("bundle-of-UI/emoji.txt");
        writer.AddAsset("emoji.txt", AssetKind.Text, "1f600 0 0 32 32"u8.ToArray());
        Bundle.LoadFromMemory(writer.ToBytes());
        var template = Parse("""{"name":"R","components":[{"type":"Probe","table":{"asset":"UI/emoji.txt"}},{"type":"Probe","table":{"asset":"UI/absent.txt"}}]}""");

        var probes = template.Instantiate()!.GetComponents<Probe>();

        Assert.Equal("1f600 0 0 32 32", probes[0].table!.text);
        // A missing asset bundle is milder than a broken template: the field stays null, a warning
        // is logged and the object is still built.
        Assert.Null(probes[1].table);
        Assert.True(_log.Has(LogLevel.Warning, "the bundle bundle-of-UI/absent.txt of UI/absent.txt is not open"));
    }

    /// <summary>
    /// The same scene must be found by its full path, by its file name and by its bare name, though
    /// the bundle stores it only as Battle.scene.
    /// </summary>
    [Theory]
    [InlineData("Scenes/Battle.scene")]
    [InlineData("Battle.scene")]
    [InlineData("Battle")]
    public void A_scene_loads_by_name_while_its_bundle_is_open(string name)
    {
        var writer = new BundleWriter("battle.ab");
        writer.AddAsset("Battle.scene", AssetKind.Scene,
            """{"objects":[{"name":"Map","components":[{"type":"Probe","target":"#Tiles"}],"children":[{"name":"Tiles"}]},{"name":"Hud"}]}"""u8.ToArray());
        var bundle = Bundle.LoadFromMemory(writer.ToBytes())!;
        // The scene system finds scenes in bundles only through this builder, so it is added
        // before Load.
        _engine.Scenes.AddBuilder(SceneAsset.Build);

        var scene = _engine.Scenes.Load(name)!;

        Assert.Equal(["Map", "Hud"], Enumerable.Range(0, scene.RootCount).Select(i => scene.GetRoot(i).Name));
        // A reference in a scene is resolved from the root object that holds it, so #Tiles is
        // Map's own child.
        Assert.Equal("Tiles", scene.GetRoot(0).GetComponent<Probe>()!.target!.Name);
        bundle.Unload(false);
        // The builder is still added, so the null comes from the closed bundle alone.
        Assert.Null(_engine.Scenes.Load(name));
    }

    [Fact]
    public void A_scene_with_an_unknown_component_fails_its_load_with_a_log_line()
    {
        var writer = new BundleWriter("broken-scene.ab");
        writer.AddAsset("Broken.scene", AssetKind.Scene, """{"objects":[{"name":"Map","components":[{"type":"Tilemap"}]}]}"""u8.ToArray());
        Bundle.LoadFromMemory(writer.ToBytes());
        _engine.Scenes.AddBuilder(SceneAsset.Build);

        // A fault inside the scene gives null to the caller, as with templates, and the log names
        // the scene file, object and component type.
        Assert.Null(_engine.Scenes.Load("Broken"));
        Assert.True(_log.Has(LogLevel.Error, "Broken.scene: object \"Map\", field \"Tilemap\": unknown component type"), string.Join("\n", _log.Sink.Entries));
    }
}
