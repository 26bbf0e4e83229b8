using System.Runtime.CompilerServices;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;

namespace Tovra.Tests.Bundles;

/// <summary>Containers written by fixtures/make_bundles.py whose text entry does not match its recorded CRC.</summary>
public sealed class BundleChecksumTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        foreach (var bundle in Bundle.AllOpen.ToList())
            bundle.Unload(false);
        _log.Dispose();
    }

    private static string Fixture(string name, [CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "fixtures", name);

    public static TheoryData<string, bool> Broken => new()
    {
        // Stored: the bytes were changed after the CRC was taken, so nothing but the CRC can tell.
        { "stored-changed.ab", true },
        { "stored-changed.ab", false },
        // Deflated: the data inflates cleanly; only its recorded CRC is wrong.
        { "deflated-crc.ab", true },
        { "deflated-crc.ab", false },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void An_entry_that_fails_its_checksum_fails_the_opening_with_one_line(string fixture, bool fromFile)
    {
        var path = Fixture(fixture);

        var bundle = fromFile ? Bundle.LoadFromFile(path) : Bundle.LoadFromMemory(File.ReadAllBytes(path));

        Assert.Null(bundle);
        Assert.Empty(Bundle.AllOpen);
        var line = Assert.Single(_log.Sink.Entries, e => e.Text.Contains("files/0", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Equal($"the bundle {(fromFile ? path : "memory")} cannot be opened: " +
            "the container is truncated or corrupt: the entry files/0 fails its checksum", line.Text);
    }
}
