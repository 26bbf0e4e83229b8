/*
 * Tests the way from raw sound bytes to a playing source. OpenBundle packs one audio asset into a
 * bundle in memory and opens it, and LoadAsset then decodes it, or returns null and logs an error.
 * The template test adds a second step: the source's asset path is turned into a bundle name by
 * AssetReferences.BundleNameOf, and the matching bundle must already be open. That hook and the
 * list of open bundles are static, so Dispose resets both between tests.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Tovra.Platform.Assets;
using Tovra.Platform.Assets.Templates;
using Tovra.Platform.Audio;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Tests.Bundles;

namespace Tovra.Tests.Audio;

/// <summary>Clips loaded from bundles, and sources written in templates.</summary>
public sealed class AudioClipTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly Engine _engine = new();

    public AudioClipTests()
    {
        AudioComponentTypes.Register();
        // The prefix makes the expected bundle name easy to predict: "Sounds/click.wav" is looked
        // for in "bundle-of-Sounds/click.wav".
        AssetReferences.BundleNameOf = path => "bundle-of-" + path;
    }

    public void Dispose()
    {
        AssetReferences.BundleNameOf = null;
        // ToList takes a snapshot, so the loop does not depend on AllOpen staying unchanged while
        // bundles unload.
        foreach (var bundle in Bundle.AllOpen.ToList())
            bundle.Unload(true);
        _engine.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The compiler fills in source with the path of the calling source file, so fixtures are read
    /// from the source tree, not the build output. Callers must leave that argument out.
    /// </summary>
    private static byte[] Fixture(string name, [CallerFilePath] string source = "") =>
        File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(source)!, "fixtures", name));

    private static Bundle OpenBundle(string bundleName, string assetName, byte[] bytes)
    {
        var writer = new BundleWriter(bundleName);
        writer.AddAsset(assetName, AssetKind.Audio, bytes);
        return Bundle.LoadFromMemory(writer.ToBytes())!;
    }

    // tone.ogg is written by fixtures/make_ogg.py: 16,537 stereo frames at 22,050 Hz.
    public static TheoryData<string, int, int, int> Clips => new()
    {
        { "mono-8k.wav", 8000, 1, 4000 },
        { "stereo-44k.wav", 44100, 2, 44100 },
        { "mono-48k.wav", 48000, 1, 12000 },
        { "tone.ogg", 22050, 2, 16537 },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_from_a_bundle_knows_its_length_channels_and_frequency(string file, int frequency, int channels, int frames)
    {
        var bytes = file.EndsWith(".ogg") ? Fixture(file) : WavBytes.Tone(frequency, channels, frames);
        var clip = OpenBundle("sounds.ab", file, bytes).LoadAsset<AudioClip>(file)!;

        Assert.Equal(file, clip.Name);
        Assert.Equal((frequency, channels, frames), (clip.Frequency, clip.Channels, clip.Samples));
        // The length is frames over frequency, not samples over all channels: 44100 stereo frames
        // at 44100 Hz last 1 s, not 2 s.
        Assert.Equal((float)frames / frequency, clip.Length, 5);
    }

    /// <summary>
    /// The cases fail at different points: 13 bytes with no known header, an Ogg signature cut off
    /// after 8 bytes, and no bytes at all.
    /// </summary>
    [Theory]
    [InlineData("noise.wav", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    [InlineData("cut.ogg", new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0 })]
    [InlineData("empty.wav", new byte[0])]
    public void Bytes_that_are_no_sound_load_as_nothing_and_are_logged(string file, byte[] bytes)
    {
        Assert.Null(OpenBundle("broken.ab", file, bytes).LoadAsset<AudioClip>(file));

        Assert.True(_log.Has(LogLevel.Error, "the asset " + file + " of the bundle broken.ab cannot be loaded: the audio clip " + file + " is not a WAV, Ogg Vorbis or MP3 file that can be decoded"));
    }

    [Fact]
    public void A_source_written_in_a_template_gets_its_clip_and_settings_and_plays_on_awake()
    {
        // The bundle name has to equal what BundleNameOf returns for the template's asset path,
        // while the asset inside goes by the bare file name.
        OpenBundle("bundle-of-Sounds/click.wav", "click.wav", WavBytes.Tone(8000, 1, 8000));
        const string json = """
            { "name": "Button", "components": [ { "type": "AudioSource", "Clip": { "asset": "Sounds/click.wav" },
              "Volume": 0.5, "Pitch": 2, "Loop": true, "Mute": true, "PlayOnAwake": true } ] }
            """;
        var template = new Template("UI/Button.template", TemplateDocument.ParseTemplate("UI/Button.template", Encoding.UTF8.GetBytes(json)));

        var source = template.Instantiate()!.GetComponent<AudioSource>()!;
        // One step of 0.25 s at pitch 2 moves the 1 s clip to 0.5 s; being muted does not hold it
        // back.
        _engine.Step(0.25f);

        Assert.Equal("click.wav", source.Clip!.Name);
        Assert.Equal((0.5f, 2f, true, true), (source.Volume, source.Pitch, source.Loop, source.Mute));
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 5);
    }
}
