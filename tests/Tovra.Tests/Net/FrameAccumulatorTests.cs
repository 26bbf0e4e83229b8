/*
 * Feeds byte streams to a `FrameAccumulator` in pieces and checks which frames it hands to the
 * callback and how many bytes it keeps back. A frame is a 4-byte little-endian length followed by
 * that many payload bytes. `Stream` builds such input and `Feed` replays it with given cuts, so
 * the same bytes can be tried under many read boundaries.
 */
using System.Buffers.Binary;
using Tovra.Host.Net;

namespace Tovra.Tests.Net;

public sealed class FrameAccumulatorTests
{
    private static byte[] Stream(IEnumerable<byte[]> payloads)
    {
        var bytes = new List<byte>();
        foreach (var payload in payloads)
        {
            var length = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(length, payload.Length);
            bytes.AddRange(length);
            bytes.AddRange(payload);
        }
        return bytes.ToArray();
    }

    /// <summary>
    /// The cuts must be ascending offsets into the stream. The stream's end is added as the last
    /// cut, so the final piece is always fed too.
    /// </summary>
    private static List<byte[]> Feed(FrameAccumulator accumulator, byte[] stream, IEnumerable<int> cuts)
    {
        var frames = new List<byte[]>();
        int at = 0;
        foreach (int cut in cuts.Append(stream.Length))
        {
            accumulator.Append(stream.AsSpan(at, cut - at), frames.Add);
            at = cut;
        }
        return frames;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_split_of_a_stream_gives_the_same_frames_and_the_same_tail(int seed)
    {
        var random = new Random(seed);
        // Zero-length and tiny frames next to long ones, so that tails of every size occur.
        var payloads = Enumerable.Range(0, 40)
            .Select(_ => Enumerable.Range(0, random.Next(4) == 0 ? 0 : random.Next(1, 300)).Select(_ => (byte)random.Next()).ToArray())
            .ToList();
        var stream = Stream(payloads);
        // Cutting the last frame short keeps it as the tail.
        var cutShort = stream[..^1];
        for (int cutSize = 1; cutSize <= 13; cutSize++)
        {
            using var accumulator = new FrameAccumulator();
            // A cut at the very end is dropped because `Feed` adds that one itself.
            var cuts = Enumerable.Range(1, cutShort.Length / cutSize).Select(i => i * cutSize).Where(c => c < cutShort.Length);
            var frames = Feed(accumulator, cutShort, cuts);
            Assert.Equal(payloads.Take(payloads.Count - 1), frames);
            // The last frame lacks one byte, so its header and the rest of its payload stay
            // pending. For an empty last payload that is 4 + 0 - 1 = 3 header bytes.
            Assert.Equal(4 + payloads[^1].Length - 1, accumulator.PendingCount);
        }
    }

    [Fact]
    public void A_zero_length_frame_waits_for_the_next_byte()
    {
        using var accumulator = new FrameAccumulator();
        var frames = new List<byte[]>();
        accumulator.Append([0, 0, 0, 0], frames.Add);
        Assert.Empty(frames);
        // The first byte of the next header releases the empty frame; the four new header bytes
        // then wait for their payload.
        accumulator.Append([1, 0, 0, 0], frames.Add);
        Assert.Equal([[]], frames);
        // A frame with a payload does not wait for a following byte: it is delivered as soon as
        // its last byte is in.
        accumulator.Append([0x41], frames.Add);
        Assert.Equal([[], [0x41]], frames);
        Assert.Equal(0, accumulator.PendingCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_length_of_2_to_the_31_throws_once_a_byte_follows_it(int firstRead)
    {
        using var accumulator = new FrameAccumulator();
        // A valid two-byte frame, then the length 0x80000000, which does not fit a positive `int`,
        // then one more byte. First reads of 1 and 3 bytes split the first header, and 5 splits
        // its payload; none of them may throw.
        byte[] stream = [2, 0, 0, 0, 0x41, 0x42, 0, 0, 0, 0x80, 7];
        var frames = new List<byte[]>();
        accumulator.Append(stream.AsSpan(0, firstRead), frames.Add);
        Assert.Throws<InvalidDataException>(() => accumulator.Append(stream.AsSpan(firstRead), frames.Add));
        // The good frame before the bad length has still been delivered.
        Assert.Equal([[0x41, 0x42]], frames);
    }
}
