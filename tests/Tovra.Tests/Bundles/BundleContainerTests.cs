/*
 * Covers the bundle container from writing to closing: what an opened bundle answers, how often it
 * may be open, what closing does to loaded assets and how damaged data is reported. SampleBundle
 * supplies the sound container that most tests start from, and Open sends the same bytes through
 * the file or the memory route. The helpers at the end damage those bytes or build a small zip by
 * hand. Open bundles are static state, so Dispose closes whatever a test leaves open.
 */
using System.Text;
using Tovra.Pack;
using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;

namespace Tovra.Tests.Bundles;

public sealed class BundleContainerTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("tovra-bundles-").FullName;

    public void Dispose()
    {
        // Runs over a copy because unloading removes the bundle from AllOpen.
        foreach (var bundle in Bundle.AllOpen.ToList())
            bundle.Unload(false);
        _log.Dispose();
        Directory.Delete(_folder, true);
    }

    /// <summary>A 2x1 picture: a red pixel, then a half-transparent blue one.</summary>
    internal static byte[] TwoPixelPng() => AtlasPacker.EncodePng([255, 0, 0, 255, 0, 0, 255, 128], 2, 1);

    /// <summary>
    /// Builds a bundle of three assets under two names: a text, a texture, and a sprite that shares
    /// the texture's name. Other test classes use it too and rely on this order and on the default
    /// name, so a change here reaches them.
    /// </summary>
    internal static byte[] SampleBundle(string name = "sample.ab")
    {
        var writer = new BundleWriter(name);
        // The text starts with a byte order mark on purpose; loading must strip it, as the
        // expected text has none.
        writer.AddAsset("readme.txt", AssetKind.Text, Encoding.UTF8.GetBytes("\uFEFF你好 bundle"));
        var png = writer.AddFile(TwoPixelPng());
        writer.AddAsset("dot.png", AssetKind.Texture, png);
        // The sprite covers only the second pixel: x 1, y 0, one wide and one high. Its 50 pixels
        // per unit must come back unchanged from the load.
        writer.AddAsset("dot.png", AssetKind.Sprite,
            AssetFormats.Write(new SpriteData("dot.png", [1, 0, 1, 1], [0, 1], [0, 0, 0, 0], 50)));
        return writer.ToBytes();
    }

    public static TheoryData<string> Sources => ["file", "memory"];

    /// <summary>
    /// Both routes get identical bytes, so any difference in outcome comes from the route. The file
    /// always has the same name in the test's own folder and is overwritten on each call.
    /// </summary>
    private Bundle? Open(string source, byte[] bytes)
    {
        if (source == "memory")
            return Bundle.LoadFromMemory(bytes);
        var path = Path.Combine(_folder, "b.ab");
        File.WriteAllBytes(path, bytes);
        return Bundle.LoadFromFile(path);
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void Opened_bundle_answers_its_assets_by_name_and_type(string source)
    {
        var bundle = Open(source, SampleBundle());

        Assert.NotNull(bundle);
        Assert.Equal("sample.ab", bundle.Name);
        Assert.Contains(bundle, Bundle.AllOpen);
        // Two assets are called dot.png, but the name is listed once.
        Assert.Equal(["readme.txt", "dot.png"], bundle.GetAllAssetNames());
        // The lookup of names ignores case.
        Assert.True(bundle.Contains("DOT.PNG"));
        Assert.Equal("你好 bundle", bundle.LoadAsset<TextAsset>("readme.txt")!.text);

        var texture = bundle.LoadAsset<Texture2D>("dot.png")!;
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal([255, 0, 0, 255, 0, 0, 255, 128], texture.Pixels);

        var sprite = bundle.LoadAsset<Sprite>("dot.png")!;
        // The sprite must refer to the texture already loaded, not to a second copy of it.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Rect(1, 0, 1, 1), sprite.Rect);
        Assert.Equal(50, sprite.PixelsPerUnit);
#pragma warning disable CA2263 // the overload taking a type is the one under test
        Assert.Same(sprite, bundle.LoadAsset("dot.png", typeof(Sprite)));
#pragma warning restore CA2263
        // The name exists but not with this type, so the answer is null, not an asset of another
        // kind.
        Assert.Null(bundle.LoadAsset<TextAsset>("dot.png"));

        var all = bundle.LoadAllAssets();
        Assert.Equal([typeof(TextAsset), typeof(Texture2D), typeof(Sprite)], all.Select(a => a.GetType()));
    }

    [Fact]
    public void A_second_opening_of_an_open_bundle_answers_nothing_until_it_is_closed()
    {
        var bytes = SampleBundle();
        var first = Bundle.LoadFromMemory(bytes)!;

        Assert.Null(Bundle.LoadFromMemory(bytes));
        Assert.True(_log.Has(LogLevel.Error, "the bundle sample.ab is already open"));

        first.Unload(false);
        // The variable still holds the object; it compares equal to null because the bundle counts
        // as destroyed once it is unloaded.
        Assert.True(first == null);
        Assert.Empty(Bundle.AllOpen);
        Assert.NotNull(Bundle.LoadFromMemory(bytes));
    }

    [Fact]
    public void Closing_keeps_loaded_assets_unless_asked_to_destroy_them()
    {
        var keep = Bundle.LoadFromMemory(SampleBundle("keep.ab"))!;
        var kept = keep.LoadAsset<TextAsset>("readme.txt")!;
        keep.Unload(false);
        // Unload(false) leaves the text usable after its bundle is gone, whereas Unload(true)
        // below destroys the loaded texture as well.
        Assert.False(kept == null);
        Assert.Equal("你好 bundle", kept.text);

        var drop = Bundle.LoadFromMemory(SampleBundle("drop.ab"))!;
        var dropped = drop.LoadAsset<Texture2D>("dot.png")!;
        drop.Unload(true);
        Assert.True(dropped == null);
    }

    /// <summary>
    /// Each row has a label for the test's name, a function that turns the sound sample into a
    /// broken container, and a part of the message expected in the log. Rows that use WithIndex
    /// ignore the sample and build a zip holding only files/0, so an index that names files/9
    /// points at nothing.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BrokenContainers => new()
    {
        { "truncated", b => b[..(b.Length / 2)], "truncated or corrupt" },
        { "corrupt", Corrupt, "truncated or corrupt" },
        { "not a zip", _ => Encoding.UTF8.GetBytes("plain text"), "truncated or corrupt" },
        { "index names a missing file", _ => WithIndex("{\"format\":1,\"bundle\":\"x.ab\",\"assets\":[{\"name\":\"a\",\"kind\":\"text\",\"file\":\"files/9\"}]}"), "missing file files/9" },
        { "unknown kind", _ => WithIndex("{\"format\":1,\"bundle\":\"x.ab\",\"assets\":[{\"name\":\"a\",\"kind\":\"movie\",\"file\":\"files/0\"}]}"), "the index is not valid" },
        { "null entry", _ => WithIndex("{\"format\":1,\"bundle\":\"x.ab\",\"assets\":[null]}"), "lacks its name or file" },
        { "no index", _ => WithIndex(null), "has no index.json" },
        { "an entry claims a huge size", ClaimHugeSize, "claims 4294967280 bytes" },
    };

    [Theory]
    [MemberData(nameof(BrokenContainers))]
    public void A_broken_container_fails_its_opening_with_a_log_line(string _, Func<byte[], byte[]> breakIt, string expected)
    {
        var bytes = breakIt(SampleBundle());

        // The bytes must fail on both routes, and a failed opening must not leave a half-open
        // bundle in AllOpen.
        Assert.Null(Bundle.LoadFromMemory(bytes));
        Assert.Null(Open("file", bytes));
        Assert.True(_log.Has(LogLevel.Error, expected), string.Join("\n", _log.Sink.Entries));
        Assert.Empty(Bundle.AllOpen);
    }

    [Fact]
    public void A_missing_file_fails_its_opening_with_a_log_line()
    {
        Assert.Null(Bundle.LoadFromFile(Path.Combine(_folder, "none.ab")));
        Assert.True(_log.Has(LogLevel.Error, "none.ab cannot be read"));
    }

    [Fact]
    public void An_asset_with_broken_data_fails_alone()
    {
        var writer = new BundleWriter("bad-asset.ab");
        // The sound text beside the broken picture shows that the bundle still opens and that
        // LoadAllAssets skips only the asset that fails.
        writer.AddAsset("ok.txt", AssetKind.Text, "fine"u8.ToArray());
        writer.AddAsset("bad.png", AssetKind.Texture, "not a picture"u8.ToArray());
        var bundle = Bundle.LoadFromMemory(writer.ToBytes())!;

        Assert.Null(bundle.LoadAsset<Texture2D>("bad.png"));
        Assert.True(_log.Has(LogLevel.Error, "the asset bad.png of the bundle bad-asset.ab cannot be loaded"));
        Assert.Equal(["ok.txt"], bundle.LoadAllAssets().Select(a => a.Name));
    }

    /// <summary>Damages the compressed data of the first entry (the index), leaving the zip structure intact.</summary>
    private static byte[] Corrupt(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        // A zip entry starts with a fixed header of 30 bytes, which gives the length of the name
        // at offset 26 and of the extra field at 28; the data follows both. With a 10-byte name
        // and no extra field it starts at 30 + 10 = 40.
        var dataStart = 30 + BitConverter.ToUInt16(copy, 26) + BitConverter.ToUInt16(copy, 28);
        // XOR with a value other than zero changes every one of the eight bytes, whatever they
        // held.
        for (var i = dataStart; i < dataStart + 8; i++)
            copy[i] ^= 0x5A;
        return copy;
    }

    /// <summary>Writes a size of nearly 4 GiB into the central directory record of the first entry.</summary>
    private static byte[] ClaimHugeSize(byte[] bytes)
    {
        var copy = (byte[])bytes.Clone();
        // Finds the first central directory record by its signature; the uncompressed size stands
        // 24 bytes into it. 0xFFFFFFF0 is the 4294967280 that the expected message names, and it
        // stays below 0xFFFFFFFF, which zip reserves for sizes kept in a zip64 field.
        var central = copy.AsSpan().IndexOf("PK\u0001\u0002"u8);
        BitConverter.TryWriteBytes(copy.AsSpan(central + 24, 4), 0xFFFFFFF0u);
        return copy;
    }

    /// <summary>
    /// Builds a container by hand with the given index text, or with no index entry at all for
    /// null, which the bundle writer is not used for here.
    /// </summary>
    private static byte[] WithIndex(string? index)
    {
        var output = new MemoryStream();
        // The stream is left open, and the zip is disposed before ToArray, because the central
        // directory is written only on disposal.
        using (var zip = new System.IO.Compression.ZipArchive(output, System.IO.Compression.ZipArchiveMode.Create, true))
        {
            // The index entry has to be closed before the next one is created, since a zip being
            // written allows one open entry at a time.
            if (index is not null)
                using (var s = zip.CreateEntry(BundleIndex.EntryName).Open())
                    s.Write(Encoding.UTF8.GetBytes(index));
            using var f = zip.CreateEntry("files/0").Open();
            f.Write("data"u8);
        }
        return output.ToArray();
    }
}
