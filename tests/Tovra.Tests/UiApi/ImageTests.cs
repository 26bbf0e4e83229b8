/*
 * Covers how Lua assigns sprites to an image, registers atlases for lookup by name and switches
 * raycast flags. The constructor makes one image with an old sprite and two atlases that overlap
 * in one name, which the tests use to tell which atlas answered. The registered atlases live in a
 * static member of CSharpTool, so lookup tests register their own list before reading it. One test
 * goes the whole way from a bundle on disk through the resource manager to the image.
 */
using Tovra.Pack;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Platform.UI;
using Tovra.Host.Resources;
using Tovra.Host.UiApi;
using Tovra.Tests.Resources;
using static Tovra.Tests.UiApi.UiApiWorld;

namespace Tovra.Tests.UiApi;

/// <summary>Sprites, atlases and raycast flags set from Lua.</summary>
public sealed class ImageTests : IDisposable
{
    private readonly UiApiWorld _world = new();
    private readonly Image _image;
    private readonly Sprite _old;
    private readonly SpriteAtlas _icons;
    private readonly SpriteAtlas _more;

    public ImageTests()
    {
        var texture = new Texture2D("atlas", 8, 8);
        Sprite Make(string name) => new(name, texture, new Rect(0, 0, 4, 4), new(0.5f, 0.5f), default);
        _old = Make("old");
        // Both atlases hold a "star", each a separate sprite, while "coin" is only in icons and
        // "gem" only in more; the lookup order shows through the shared name.
        _icons = new SpriteAtlas("icons", texture, [Make("star"), Make("coin")]);
        _more = new SpriteAtlas("more", texture, [Make("star"), Make("gem")]);
        _image = Add<Image>(Rect("Image"));
        _image.Sprite = _old;
        (_world["image"], _world["icons"], _world["more"]) = (_image.SceneObject, _icons, _more);
        _world["star"] = _icons.GetSprite("star");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// With true as the last argument the enabled flag follows the sprite: on when there is one,
    /// off when there is none. With false the flag keeps its earlier value. A name missing from the
    /// atlas, such as 'gem' in icons, acts like a nil sprite.
    /// </summary>
    public static TheoryData<string, bool, bool, string> SetImageCases() => new()
    {
        // call, enabled before, enabled after, sprite after
        { "CSharpTool.SetImage(image, star, true)", false, true, "star" },
        { "CSharpTool.SetImage(image.Node, star, false)", false, false, "star" },
        { "CSharpTool.SetImage(image, nil, true)", true, false, "old" },
        { "CSharpTool.SetImage(image.Node, nil, false)", true, true, "old" },
        { "CSharpTool.SetImage2(image, icons, 'coin', true)", false, true, "coin" },
        { "CSharpTool.SetImage2(image.Node, icons, 'gem', true)", true, false, "old" },
        { "CSharpTool.SetImage2(image, icons, 'gem', false)", true, true, "old" },
    };

    [Theory]
    [MemberData(nameof(SetImageCases))]
    public void A_nil_sprite_keeps_the_old_one_and_disables_the_image_only_when_asked(string call, bool before, bool after, string sprite)
    {
        _image.Enabled = before;

        Assert.Equal("ok:nil", _world.Try(call));

        Assert.Equal((after, sprite), (_image.Enabled, _image.Sprite!.Name));
        Assert.Empty(_world.Errors());
    }

    [Fact]
    public void SetImage2_without_an_atlas_fails_as_a_Lua_error_and_leaves_the_image()
    {
        // Unlike a missing sprite, a missing atlas raises an error in Lua, so scripts must have
        // the atlas before they call this.
        Assert.Equal("error:CSharpTool.SetImage2: atlas is nil or destroyed", _world.Try("CSharpTool.SetImage2(image, nil, 'coin', true)"));

        Assert.Same(_old, _image.Sprite);
    }

    public static TheoryData<string, string, string?> Lookups() => new()
    {
        { "{ icons, more }", "star", "icons" },
        { "{ more, icons }", "star", "more" },
        { "{ icons, more }", "gem", "more" },
        { "{ icons, more }", "ruby", null },
        { "{}", "star", null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void The_lookup_by_name_asks_the_registered_atlases_in_order(string atlases, string name, string? from)
    {
        // Registers more first to show that the second call replaces the list rather than
        // extending it: with an empty table, "star" is no longer found although more has one.
        _world.Eval("CSharpTool.SetSpriteAtlas({ more }) CSharpTool.SetSpriteAtlas(" + atlases + ")");

        var found = CSharpTool.FindSprite(name);

        // Compares with the sprite of the expected atlas, because the name alone would not tell
        // the two stars apart.
        Assert.Equal(from switch { "icons" => _icons.GetSprite(name), "more" => _more.GetSprite(name), _ => null }, found);
    }

    [Fact]
    public void SetSpriteAtlas_with_something_else_in_the_table_fails_and_keeps_the_registered_atlases()
    {
        _world.Eval("CSharpTool.SetSpriteAtlas({ icons })");

        // The first element is valid, yet nothing of the new table is taken over; the element
        // number in the message counts from 1 as Lua does.
        Assert.Equal("error:CSharpTool.SetSpriteAtlas: element 2 of the table is not a sprite atlas",
            _world.Try("CSharpTool.SetSpriteAtlas({ more, 'gem' })"));

        Assert.Equal([_icons], CSharpTool.spriteAtlas);
    }

    [Fact]
    public void An_atlas_the_scripts_load_through_the_resource_manager_serves_the_lookup_and_SetImage2()
    {
        // The bundle name must come from the same function that the resource manager's naming
        // follows, or the load in the script would not find the bundle.
        var abName = ResMgr.GetAtlasAbName("Main Icons");
        var writer = new BundleWriter(abName);
        // 16 bytes are 2 x 2 pixels of 4 bytes each; the atlas entry below refers to this texture
        // by its asset name.
        writer.AddAsset("Main Icons.png", AssetKind.Texture, AtlasPacker.EncodePng(new byte[16], 2, 2));
        writer.AddAsset("Main Icons", AssetKind.Atlas,
            AssetFormats.Write(new AtlasData("Main Icons.png", [new AtlasSpriteData("coin", [0, 0, 1, 1])])));
        // Has to be written to the local data path before the script asks for the atlas.
        BundleTree.Write(BaseUtil.ResLocalDataPath, abName, writer);

        // LoadAssets returns a host array, counted from 0, that may hold more than atlases, so the
        // script keeps those whose text contains "SpriteAtlas"; the final true makes find match
        // plainly instead of as a pattern.
        var answer = _world.Try("""
            (function()
              local assets = Tovra.ResMgr.Instance:LoadAssets("UI/Atlas/Main Icons.spriteatlas")
              local atlases = {}
              for i = 0, assets.Length - 1 do
                if tostring(assets[i]):find("SpriteAtlas", 1, true) then atlases[#atlases + 1] = assets[i] end
              end
              CSharpTool.SetSpriteAtlas(atlases)
              CSharpTool.SetImage2(image, atlases[1], "coin", true)
              return #atlases
            end)()
            """);

        Assert.Equal("ok:1", answer);
        Assert.Equal(("coin", "coin"), (_image.Sprite!.Name, CSharpTool.FindSprite("coin")?.Name));
    }

    /// <summary>
    /// The flags are in the order of the graphics array: three on the holder, then one on the child
    /// and one below it. Without the last argument only the first three are switched off.
    /// </summary>
    [Theory]
    [InlineData("CSharpTool.SetRaycastTarget(holder, false, false)", new[] { false, false, false, true, true })]
    [InlineData("CSharpTool.SetRaycastTarget(holder.Node, false, true)", new[] { false, false, false, false, false })]
    public void SetRaycastTarget_touches_the_object_or_with_all_the_subtree(string call, bool[] expected)
    {
        var holder = Rect("Holder");
        // Inactive, so the row with the whole subtree also shows that hidden objects are reached.
        var child = Rect("Child", holder, active: false);
        Graphic[] graphics =
        [
            Label(holder), Add<Image>(holder), Add<RawImage>(holder), Add<Image>(child), Label(Rect("Deep", child)),
        ];
        _world["holder"] = holder.SceneObject;

        Assert.Equal("ok:nil", _world.Try(call));

        Assert.Equal(expected, graphics.Select(g => g.RaycastTarget));
    }
}
