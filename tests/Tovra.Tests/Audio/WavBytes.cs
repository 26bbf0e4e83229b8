/*
 * Builds a complete WAV file in one array: a 44-byte header, then the samples with the channels
 * interleaved. The same arguments give the same bytes, and tests choose a clip's length through
 * frames / frequency, so Tone(8000, 1, 4000) lasts 0.5 s.
 */
using System.Buffers.Binary;

namespace Tovra.Tests.Audio;

/// <summary>Small 16-bit PCM WAV files made in memory: a quiet sine of the given rate, channels and frame count.</summary>
public static class WavBytes
{
    public static byte[] Tone(int frequency, int channels, int frames)
    {
        int dataBytes = frames * channels * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < frames; i++)
        {
            var sample = (short)(8000 * Math.Sin(2 * Math.PI * 440 * i / frequency));
            // All channels of a frame get the same sample. In stereo, frame 1, channel 1 goes to
            // byte 44 + (1 * 2 + 1) * 2 = 50.
            for (int c = 0; c < channels; c++)
                BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * channels + c) * 2)..], sample);
        }
        return bytes;
    }
}
