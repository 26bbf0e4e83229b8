using Raylib_cs;
using Tovra.Platform.Assets;

namespace Tovra.Platform.Audio;

/// <summary>
/// Sound data as packed (.wav, .ogg, .mp3), decoded once when made, so its length, channels and rate are
/// known with or without a sound device. The decoded samples are kept only while a device is open, for
/// the sounds that sources make of them.
/// </summary>
public sealed class AudioClip : DataAsset
{
    DecodedWave? _decoded;

    /// <exception cref="InvalidDataException">The bytes are not a sound file that can be decoded.</exception>
    public AudioClip(string name, byte[] bytes) : base(name, bytes)
    {
        var decoded = Decode(name, bytes);
        var wave = decoded.Wave;
        // The binding names the frame count (frames per channel) SampleCount.
        Samples = (int)wave.SampleCount;
        Frequency = (int)wave.SampleRate;
        Channels = (int)wave.Channels;
        if (AudioDevice.IsReady)
            _decoded = decoded;
        else
            decoded.Dispose();
    }

    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>A new device sound of this clip, or false when no sound device is open.</summary>
    internal bool TryLoadSound(out Sound sound)
    {
        sound = default;
        if (!AudioDevice.IsReady)
            return false;
        _decoded ??= Decode(Name, Bytes);
        sound = Raylib.LoadSoundFromWave(_decoded.Wave);
        return Raylib.IsSoundValid(sound);
    }

    protected override void OnDestroying()
    {
        _decoded?.Dispose();
        _decoded = null;
    }

    static DecodedWave Decode(string name, byte[] bytes) =>
        (FileTypeOf(bytes) is { } type ? DecodedWave.Decode(type, bytes) : null)
        ?? throw new InvalidDataException("the audio clip " + name + " is not a WAV, Ogg Vorbis or MP3 file that can be decoded");

    /// <summary>The file type by the bytes' signature, whatever the name says.</summary>
    static string? FileTypeOf(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes[8..12].SequenceEqual("WAVE"u8))
            return ".wav";
        if (bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8))
            return ".ogg";
        if (bytes.Length >= 3 && (bytes[..3].SequenceEqual("ID3"u8) || (bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0)))
            return ".mp3";
        return null;
    }
}
