using Raylib_cs;

namespace Tovra.Platform.Audio;

/// <summary>The decoded samples of a clip in native memory, freed when disposed or, failing that, when collected.</summary>
internal sealed class DecodedWave : IDisposable
{
    Wave _wave;

    DecodedWave(Wave wave) => _wave = wave;

    ~DecodedWave() => Free();

    public Wave Wave => _wave;

    /// <summary>Decodes <paramref name="bytes"/> as a file of <paramref name="fileType"/> (".wav", ".ogg", ".mp3"); null when they do not decode.</summary>
    public static DecodedWave? Decode(string fileType, byte[] bytes)
    {
        var wave = Raylib.LoadWaveFromMemory(fileType, bytes);
        if (Raylib.IsWaveValid(wave))
            return new DecodedWave(wave);
        Raylib.UnloadWave(wave);
        return null;
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    unsafe void Free()
    {
        if (_wave.Data == null)
            return;
        Raylib.UnloadWave(_wave);
        _wave = default;
    }
}
