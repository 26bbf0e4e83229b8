/*
 * Checks how the resource manager answers an engine request for a sprite atlas out of that atlas's
 * bundle. WriteAtlas puts a tiny atlas bundle into the packaged tree of a fresh ResourceWorld; the
 * tests then ask through OnAtlasRequested or the sprite registry and read the use counts and the
 * log. A test that needs the bundle has to call WriteAtlas first, because the world starts without
 * it.
 */
using Tovra.Pack;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Host.Resources;

namespace Tovra.Tests.Resources;

public sealed class AtlasTests : IDisposable
{
    private readonly ResourceWorld _world = new();
    private readonly string _abName = ResMgr.GetAtlasAbName("Main Icons");

    public void Dispose()
    {
        SpriteAtlasRegistry.Clear();
        _world.Dispose();
    }

    private ResMgr Mgr => _world.Mgr;

    private void WriteAtlas()
    {
        var writer = new BundleWriter(_abName);
        // Four bytes a pixel make 16 bytes for 2 by 2 pixels. The atlas refers to this texture by
        // its asset name, so the two names must match.
        writer.AddAsset("Main Icons.png", AssetKind.Texture, AtlasPacker.EncodePng(new byte[16], 2, 2));
        writer.AddAsset("Main Icons", AssetKind.Atlas,
            AssetFormats.Write(new AtlasData("Main Icons.png", [new AtlasSpriteData("coin", [0, 0, 1, 1])])));
        BundleTree.Write(_world.PackagedDir, _abName, writer);
    }

    [Fact]
    public void The_atlas_bundle_is_named_from_the_atlas_folder_path()
    {
        Assert.Equal(BaseUtil.ToAbFileName("ui/atlas/main_icons.spriteatlas"), _abName);
    }

    [Fact]
    public void An_atlas_asked_for_again_is_answered_from_the_bundle_opened_the_first_time()
    {
        WriteAtlas();
        var given = new List<SpriteAtlas>();

        Assert.NotNull(SpriteAtlasRegistry.FindSprite("Main Icons", "coin"));
        Mgr.OnAtlasRequested("Main Icons", given.Add);
        Mgr.OnAtlasRequested("Main Icons", given.Add);

        Assert.Equal(2, given.Count);
        Assert.Equal((2, true), _world.Count(_abName));
        Assert.DoesNotContain(_world.Logs.Entries, e => e.Text.Contains("already open"));
        _world.Frames(3);
        Assert.True(Mgr.LoadedAb(_abName));
    }

    [Fact]
    public void An_atlas_whose_bundle_is_missing_gives_the_engine_nothing()
    {
        var given = new List<SpriteAtlas>();

        Mgr.OnAtlasRequested("Main Icons", given.Add);

        Assert.Empty(given);
        // The failed request still leaves its one use pending under the bundle name.
        Assert.Equal(1, Mgr.mutilLoadAbCnt[_abName]);
        Assert.True(_world.Logs.Contains(LogLevel.Error, "ResMgr 加载图集失败，图集名 = Main Icons"));
    }
}
