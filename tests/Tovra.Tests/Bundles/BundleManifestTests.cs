/*
 * Checks how a bundle manifest answers dependency queries and how a broken one is refused. The
 * query tests share one manifest held in a static field, so they rely on its answers being copies.
 * The failure test instead packs a table into an in-memory bundle and loads it back as an asset,
 * reading the reason from the captured log. Disposal unloads the bundles still open, because the
 * open list is static and would carry over into the next test.
 */
using System.Text;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;

namespace Tovra.Tests.Bundles;

public sealed class BundleManifestTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // ToList takes a snapshot, so unloading can change AllOpen while the loop runs.
        foreach (var bundle in Bundle.AllOpen.ToList())
            bundle.Unload(false);
        _log.Dispose();
    }

    private static byte[] Table(string bundles) => Encoding.UTF8.GetBytes("{\"bundles\":[" + bundles + "]}");

    // ui depends on atlas and font; atlas on tex; tex on base; font on base; loop1 and loop2 on each other.
    private static readonly BundleManifest Sample = BundleManifest.Parse(Table("""
        {"name":"ui","dependencies":["atlas","font"]},
        {"name":"atlas","dependencies":["tex"]},
        {"name":"tex","dependencies":["base"]},
        {"name":"font","dependencies":["base"]},
        {"name":"base","dependencies":[]},
        {"name":"loop1","dependencies":["loop2"]},
        {"name":"loop2","dependencies":["loop1"]}
        """));

    /// <summary>
    /// A dependency stands before what needs it: ui leads to atlas, tex and base, giving base, tex,
    /// atlas, and font follows without base being repeated. The bundle asked about is left out even
    /// when a loop leads back to it, as with loop1.
    /// </summary>
    [Theory]
    [InlineData("ui", "atlas,font", "base,tex,atlas,font")]
    [InlineData("atlas", "tex", "base,tex")]
    [InlineData("base", "", "")]
    [InlineData("loop1", "loop2", "loop2")]
    [InlineData("not-listed", "", "")]
    public void Dependencies_come_direct_and_all_deepest_first(string bundle, string direct, string all)
    {
        Assert.Equal(Split(direct), Sample.GetDirectDependencies(bundle));
        Assert.Equal(Split(all), Sample.GetAllDependencies(bundle));
        // The repeated query must give the same list as the first.
        Assert.Equal(Split(all), Sample.GetAllDependencies(bundle));
    }

    [Fact]
    public void Answers_are_copies_the_caller_may_change()
    {
        Sample.GetAllDependencies("ui")[0] = "changed";
        Sample.GetAllBundles()[0] = "changed";
        Assert.Equal("base", Sample.GetAllDependencies("ui")[0]);
        Assert.Equal("ui", Sample.GetAllBundles()[0]);
    }

    [Theory]
    [InlineData("""{"name":"a","dependencies":["ghost"]}""", "depends on the unknown bundle ghost")]
    [InlineData("""{"name":"a","dependencies":[]},{"name":"a","dependencies":[]}""", "lists the bundle a twice")]
    [InlineData("""{"name":"a","deps":[]}""", "deps")]
    public void A_broken_manifest_fails_its_load_with_a_log_line(string bundles, string expected)
    {
        var writer = new BundleWriter("data");
        writer.AddAsset(BundleManifest.AssetName, AssetKind.Manifest, Table(bundles));
        var bundle = Bundle.LoadFromMemory(writer.ToBytes())!;

        // The caller sees null, not an exception; the cause is found only in the log.
        Assert.Null(bundle.LoadAsset<BundleManifest>(BundleManifest.AssetName));
        Assert.True(_log.Has(LogLevel.Error, expected), string.Join("\n", _log.Sink.Entries));
    }

    /// <summary>
    /// Splitting an empty string would give one empty entry, so the empty list is handled apart.
    /// </summary>
    private static string[] Split(string list) => list.Length == 0 ? [] : list.Split(',');
}
