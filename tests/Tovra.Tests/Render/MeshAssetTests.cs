/*
 * Checks the way of a mesh from JSON to a renderer on screen objects: parsing, packing, loading
 * through bundles and cloning. The parsing tests hand bytes straight to MeshData.Read, while the
 * packing tests write a small source tree under a temporary root, run the packer over it and,
 * where it succeeds, open the bundles it leaves in out/data. Open bundles and the BundleNameOf
 * hook are static state shared beyond one test, so Dispose puts both back before the directory
 * goes.
 */
using System.Text;
using Tovra.Pack;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Host.Resources;

namespace Tovra.Tests.Render;

/// <summary>Meshes as JSON, packed into bundles, named in templates and cloned with their renderers.</summary>
public sealed class MeshAssetTests : IDisposable
{
    /// <summary>
    /// Only the third corner gives a z and only its colour gives an alpha, so one mesh covers both
    /// the short and the long form of each. The two triangles share vertices 0 and 2.
    /// </summary>
    const string Quad = """
        {"vertices": [[0, 0], [0, 10], [10, 10, 0], [10, 0]],
         "colors": [[1, 0, 0], [1, 0, 0], [1, 0, 0, 0.5], [1, 0, 0]],
         "uv": [[0, 0], [0, 1], [1, 1], [1, 0]],
         "triangles": [0, 1, 2, 0, 2, 3]}
        """;

    readonly string _root = Directory.CreateTempSubdirectory("tovra-mesh-").FullName;
    readonly Engine _engine = new();

    public MeshAssetTests() => UiComponentTypes.Register();

    public void Dispose()
    {
        // The loop walks a copy, so it still holds if Unload takes the bundle out of AllOpen.
        // Bundles are closed before the directory is deleted, because their files lie inside it.
        foreach (var bundle in Bundle.AllOpen.ToList())
            bundle.Unload(false);
        // The hook is static and would otherwise stay set for tests that run later.
        AssetReferences.BundleNameOf = null;
        _engine.Dispose();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void A_mesh_reads_from_json_with_colours_and_texture_coordinates()
    {
        var mesh = MeshData.Read("Quad.mesh", Encoding.UTF8.GetBytes(Quad));

        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(new System.Numerics.Vector3(10f, 10f, 0f), mesh.Vertices[2]);
        // The alpha of 0.5 becomes 0.5 × 255 = 127.5, rounded up to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), mesh.Colors[2]);
        Assert.Equal(new System.Numerics.Vector2(1f, 0f), mesh.Uv[3]);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);

        // Without a colors list the vertices come out opaque white, and two-number vertices are
        // enough.
        var plain = MeshData.Read("Plain", """{"vertices": [[0, 0], [0, 1], [1, 1]], "triangles": [0, 1, 2]}"""u8.ToArray());
        Assert.Equal(new Color32(255, 255, 255, 255), plain.Colors[1]);
    }

    /// <summary>
    /// Pairs a mesh with a part of the message its load must fail with. Each row breaks one rule
    /// and keeps the rest valid: the sixth has three texture coordinates for three vertices, so the
    /// count passes and only the short entry is at fault, and in the third the valid indices are 0
    /// to 2, so 3 is the first one out of range. The last row shows that an unknown property is
    /// refused by name, even when its list is empty.
    /// </summary>
    public static TheoryData<string, string> BrokenMeshes => new()
    {
        { """{"vertices": [[0]], "triangles": []}""", "vertex 0 has 1 numbers, not 2 or 3" },
        { """{"vertices": [[0, 0], [1, 1], [1, 0]], "triangles": [0, 1]}""", "holds 2 indices, not a multiple of 3" },
        { """{"vertices": [[0, 0], [1, 1], [1, 0]], "triangles": [0, 1, 3]}""", "the triangle index 3 is not one of the 3 vertices" },
        { """{"vertices": [[0, 0], [1, 1], [1, 0]], "triangles": [0, 1, 2], "colors": [[1, 1, 1]]}""", "3 vertices but 1 colours" },
        { """{"vertices": [[0, 0], [1, 1], [1, 0]], "triangles": [0, 1, 2], "uv": [[0, 0], [1, 1]]}""", "3 vertices but 2 texture coordinates" },
        { """{"vertices": [[0, 0], [1, 1], [1, 0]], "triangles": [0, 1, 2], "uv": [[0, 0], [1, 1], [1]]}""", "texture coordinate 2 has 1 numbers" },
        { """{"vertices": [[0, 0]], "triangles": [], "normals": []}""", "normals" },
    };

    [Theory]
    [MemberData(nameof(BrokenMeshes))]
    public void A_broken_mesh_fails_its_load_saying_what_is_wrong(string json, string problem)
    {
        var error = Assert.Throws<InvalidDataException>(() => MeshData.Read("Broken", Encoding.UTF8.GetBytes(json)));
        Assert.Contains(problem, error.Message);
    }

    string Src => Path.Combine(_root, "src");

    void Write(string path, string text)
    {
        var full = Path.Combine(Src, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Packs what the test has already written under Src, adding the few fixed files that go with
    /// it. The bridge script lies beside the source tree, not in it, and is passed to the packer as
    /// a directory of its own.
    /// </summary>
    PackReport PackGame()
    {
        Write("Lua/LuaMain.lua", "return 1");
        Write("datalist.txt", "files");
        Write("PlatInfo/cfg.lua", "return {}");
        var bridge = Path.Combine(_root, "bridge");
        Directory.CreateDirectory(Path.Combine(bridge, "Bridge"));
        File.WriteAllText(Path.Combine(bridge, "Bridge", "Startup.lua"), "-- start-up");
        return Packer.Run(Src, Path.Combine(_root, "out"), new LineProgress(TextWriter.Null), bridge);
    }

    [Fact]
    public void Pack_bundles_a_mesh_that_a_template_gives_its_mesh_renderer_and_clones_keep()
    {
        Write("Reses/Models/Quad.mesh.json", Quad);
        Write("Reses/UI/Effect.template.json", """
            {"name": "Effect", "components": [
              {"type": "MeshRenderer", "Mesh": {"asset": "Models/Quad.mesh"}, "SortingOrder": 7}]}
            """);
        PackGame();
        // Turns the asset name inside the template into the name of the bundle that holds it, so
        // it has to be set before the template loads.
        AssetReferences.BundleNameOf = BaseUtil.ToAbFileName;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var data = Path.Combine(_root, "out", "data");
        // Bundles are looked up by asset name without the .json ending of the source file. The
        // mesh's bundle is open before the template is loaded, so the reference has something to
        // resolve to.
        var meshBundle = Bundle.LoadFromFile(Path.Combine(data, BaseUtil.ToAbFileName("Models/Quad.mesh")))!;
        var templateBundle = Bundle.LoadFromFile(Path.Combine(data, BaseUtil.ToAbFileName("UI/Effect.template")))!;

        var mesh = meshBundle.LoadAsset<Mesh>("Quad.mesh")!;
        var template = templateBundle.LoadAsset<Template>("Effect.template")!;
        Log.RemoveSink(log);
        // The sink listened during both loads, so an unresolved reference that logged anything
        // would show here.
        Assert.Empty(log.Entries);
        var renderer = template.Instantiate()!.GetComponent<MeshRenderer>()!;
        // The same instance, not an equal one: the template refers to the mesh asset and does not
        // carry a copy.
        Assert.Same(mesh, renderer.Mesh);
        Assert.Equal(7, renderer.SortingOrder);

        var clone = SceneObject.Instantiate(renderer);
        Assert.Same(mesh, clone.Mesh);
        Assert.Equal(7, clone.SortingOrder);
        // A clone shares the mesh asset but owns its lists, so changing the batches or materials
        // of one renderer leaves the other alone.
        Assert.NotSame(renderer.Batches, clone.Batches);
        Assert.NotSame(renderer.Materials, clone.Materials);
    }

    [Fact]
    public void Pack_refuses_a_broken_mesh_naming_its_file()
    {
        // Both indices name the existing vertex 0, so the count of two is the only thing wrong.
        Write("Reses/Models/Bad.mesh.json", """{"vertices": [[0, 0]], "triangles": [0, 0]}""");

        var error = Assert.Throws<PackException>(() => PackGame());

        // The error carries the full path of the source file, not the asset name, so the culprit
        // can be opened directly.
        Assert.Equal(Path.Combine(Src, "Reses/Models/Bad.mesh.json"), error.File);
        Assert.Contains("not a multiple of 3", error.Message);
    }
}
