/*
 * Feeds sprites and atlases with one fault each to the bundle loader and checks that they are
 * refused with a precise reason. Each case is packed into a bundle in memory next to a sound 8x8
 * texture, opened, and asked for the faulty asset. The same reason must come from two places: the
 * error logged by the load and the list returned by the writer's Check.
 */
using System.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Tests.Pack;

namespace Tovra.Tests.Bundles;

/// <summary>The player refuses a sprite or atlas that does not fit its texture: the load answers null with one logged line.</summary>
public sealed class AssetCheckTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // Unloading takes a bundle out of AllOpen, so the loop runs over a copy. The list is
        // static, and a bundle left open would still be there for the next test.
        foreach (var bundle in Bundle.AllOpen.ToList())
            bundle.Unload(false);
        SpriteAtlasRegistry.Clear();
        _log.Dispose();
    }

    /// <summary>
    /// Each row gives the kind, the JSON and the exact reason. The border [5, 0, 4, 0] fails
    /// because 5 + 4 = 9 exceeds the width of 8, and the rectangle [4, 0, 8, 8] because 4 + 8 = 12
    /// passes the texture's edge.
    /// </summary>
    public static TheoryData<AssetKind, string, string> BrokenSprites => new()
    {
        { AssetKind.Sprite, """{"texture":"t.png","rect":[0,0,8,8],"border":[-1,0,0,0]}""", "the sprite border [-1, 0, 0, 0] has a negative number" },
        { AssetKind.Sprite, """{"texture":"t.png","rect":[0,0,8,8],"border":[5,0,4,0]}""", "the sprite border [5, 0, 4, 0] does not fit the 8x8 sprite" },
        { AssetKind.Sprite, """{"texture":"t.png","rect":[4,0,8,8]}""", "the sprite rectangle [4, 0, 8, 8] is not inside the 8x8 texture" },
        { AssetKind.Sprite, """{"texture":"t.png","rect":[0,0,8,8],"pixelsPerUnit":0}""", "pixelsPerUnit must be a number above 0, not 0" },
        { AssetKind.Sprite, """{"texture":"t.png","rect":[0,0,8,8],"pivot":[0.5]}""", "a sprite pivot has two numbers" },
        { AssetKind.Sprite, """{"texture":"t.png","rect":"all"}""", "field \"rect\" must be a list of numbers" },
        { AssetKind.Atlas, """{"texture":"t.png","sprites":[{"name":"a","rect":[0,0,4,4]},{"name":"a","rect":[4,4,4,4]}]}""", "the atlas has two sprites named a" },
        { AssetKind.Atlas, """{"texture":"t.png","sprites":[{"name":"a","rect":[0,0,4,4],"border":[0,0,0,-2]}]}""", "the sprite a: the sprite border [0, 0, 0, -2] has a negative number" },
    };

    [Theory]
    [MemberData(nameof(BrokenSprites))]
    public void A_sprite_or_atlas_that_does_not_fit_its_texture_is_refused_with_a_log_line(AssetKind kind, string json, string problem)
    {
        var writer = new BundleWriter("checked.ab");
        writer.AddAsset("t.png", AssetKind.Texture, GameSource.Png(8, 8));
        writer.AddAsset("x", kind, Encoding.UTF8.GetBytes(json));
        // Neither the writer nor the opening refuses the faulty JSON; the problem comes up only
        // when the asset is loaded.
        var bundle = Bundle.LoadFromMemory(writer.ToBytes())!;

        Assert.Null(bundle.LoadAsset("x", kind == AssetKind.Sprite ? typeof(Sprite) : typeof(SpriteAtlas)));
        Assert.True(_log.Has(LogLevel.Error, "the asset x of the bundle checked.ab cannot be loaded: " + problem), string.Join("\n", _log.Sink.Entries.Select(e => e.Text)));
        Assert.Equal([new AssetProblem("x", kind, problem)], writer.Check());
    }
}
