/*
 * Runs the real pack tool over a tiny game tree in a temporary folder and plays the result. Write
 * lays out the source files, Packer.Run turns them into bundles under out/data, and OpenPacked
 * finds a bundle by the name BaseUtil.ToAbFileName gives its resource path. The sound bundles are
 * opened before the template is instantiated, so that its source can find its clip.
 */
using System.Runtime.CompilerServices;
using Tovra.Host.Resources;
using Tovra.Pack;
using Tovra.Platform.Assets;
using Tovra.Platform.Audio;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;

namespace Tovra.Tests.Audio;

/// <summary>Sound files of a game tree go through the pack tool into bundles that a template's source plays from.</summary>
public sealed class AudioPackTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-audio-pack-").FullName;
    private readonly Engine _engine = new();

    public void Dispose()
    {
        // Bundles are unloaded before the folder they were loaded from is deleted, and the static
        // name hook is cleared so that it does not reach other tests.
        foreach (var bundle in Bundle.AllOpen.ToList())
            bundle.Unload(true);
        AssetReferences.BundleNameOf = null;
        _engine.Dispose();
        Directory.Delete(_root, true);
    }

    private void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    private static byte[] Fixture(string name, [CallerFilePath] string source = "") =>
        File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(source)!, "fixtures", name));

    private Bundle OpenPacked(string resourcePath) =>
        Bundle.LoadFromFile(Path.Combine(_root, "out", "data", BaseUtil.ToAbFileName(resourcePath)))!;

    [Fact]
    public void Packed_wav_and_ogg_files_load_as_clips_that_a_template_plays()
    {
        // The scripts, the data list and the config only fill out the tree; the assertions look at
        // what is packed from src/Reses.
        Write("src/Lua/LuaMain.lua", "print('main')"u8.ToArray());
        Write("bridge/Bridge/Startup.lua", "-- bridge"u8.ToArray());
        Write("src/datalist.txt", "files"u8.ToArray());
        Write("src/PlatInfo/cfg.lua", "return {}"u8.ToArray());
        Write("src/Reses/Sounds/click.wav", WavBytes.Tone(16000, 1, 4000));
        Write("src/Reses/Sounds/tone.ogg", Fixture("tone.ogg"));
        Write("src/Reses/UI/Bell.template.json", """
            {"name":"Bell","components":[{"type":"AudioSource","Clip":{"asset":"Sounds/tone.ogg"},"PlayOnAwake":true}]}
            """u8.ToArray());
        Packer.Run(Path.Combine(_root, "src"), Path.Combine(_root, "out"), new LineProgress(TextWriter.Null), Path.Combine(_root, "bridge"));
        AudioComponentTypes.Register();
        // The template's asset path goes through the same naming function as OpenPacked, so
        // "Sounds/tone.ogg" leads to the bundle opened below.
        AssetReferences.BundleNameOf = BaseUtil.ToAbFileName;

        var click = OpenPacked("Sounds/click.wav").LoadAsset<AudioClip>("click.wav")!;
        var tone = OpenPacked("Sounds/tone.ogg").LoadAsset<AudioClip>("tone.ogg")!;
        // The file is Bell.template.json, but both the bundle path and the asset name leave out
        // ".json".
        var bell = OpenPacked("UI/Bell.template").LoadAsset<Template>("Bell.template")!.Instantiate()!.GetComponent<AudioSource>()!;
        _engine.Step(0.5f);

        Assert.Equal((16000, 1, 0.25f), (click.Frequency, click.Channels, click.Length));
        // The reference must give the very clip already loaded from the open bundle, not a second
        // decoded copy. At 16537 / 22050 Hz it lasts about 0.75 s, so it still plays after 0.5 s.
        Assert.Same(tone, bell.Clip);
        Assert.True(bell.IsPlaying);
        Assert.Equal(0.5f, bell.Time);
    }
}
