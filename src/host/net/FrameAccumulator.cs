using System.Buffers.Binary;

namespace Tovra.Host.Net;

/// <summary>
/// Receive side of a connection: collects the bytes of the socket reads and cuts them into frames of
/// a 4-byte little-endian payload length followed by the payload. It keeps only the incomplete tail;
/// complete frames are cut straight from the read, so a read is copied once, into its payloads.
/// </summary>
internal sealed class FrameAccumulator : IDisposable
{
    private const int LengthSize = sizeof(uint);

    private readonly MemoryStream memStream = new();

    /// <summary>Bytes received but not yet part of a complete frame.</summary>
    public int PendingCount => (int)memStream.Length;

    /// <summary>
    /// Appends <paramref name="received"/> and hands every complete payload, in order, to
    /// <paramref name="onFrame"/>. A length of 2^31 or more cannot be a frame and throws.
    /// </summary>
    public void Append(ReadOnlySpan<byte> received, Action<byte[]> onFrame)
    {
        // A zero-length frame can leave the first byte of the next one behind, so finish tails in turn.
        while (memStream.Length > 0)
        {
            if (received.IsEmpty) return;
            int taken = CompleteTail(received, onFrame);
            if (taken < 0) return;
            received = received[taken..];
        }
        int used = CutFrames(received, onFrame);
        memStream.Write(received[used..]);
    }

    /// <summary>
    /// Finishes the frame whose start is kept, with the fewest bytes of <paramref name="received"/>;
    /// answers how many it took, or -1 when they all went into the tail and it is still incomplete.
    /// </summary>
    private int CompleteTail(ReadOnlySpan<byte> received, Action<byte[]> onFrame)
    {
        int pending = (int)memStream.Length;
        int needed;
        if (pending < LengthSize + 1)
        {
            // The length (and the byte that lets a frame be cut) may itself be split across reads.
            int head = Math.Min(LengthSize + 1 - pending, received.Length);
            memStream.Write(received[..head]);
            if (memStream.Length < LengthSize + 1) return -1;
            needed = head + Missing(memStream.GetBuffer().AsSpan(0, (int)memStream.Length));
        }
        else
        {
            needed = Missing(memStream.GetBuffer().AsSpan(0, pending));
        }
        if (needed > received.Length)
        {
            memStream.Write(received[(int)(memStream.Length - pending)..]);
            return -1;
        }
        memStream.Write(received[(int)(memStream.Length - pending)..needed]);
        var tail = memStream.GetBuffer().AsSpan(0, (int)memStream.Length);
        memStream.SetLength(0);
        int used = CutFrames(tail, onFrame);
        // The tail held exactly one frame, or a zero-length one followed by the start of the next.
        memStream.Write(tail[used..]);
        return needed;
    }

    /// <summary>Bytes still missing from the frame at the start of <paramref name="tail"/> (length and one more byte known).</summary>
    private static int Missing(ReadOnlySpan<byte> tail)
    {
        int payloadLength = FrameLength(tail);
        return Math.Max(0, payloadLength - (tail.Length - LengthSize));
    }

    /// <summary>Hands out the complete frames at the start of <paramref name="bytes"/>; answers the bytes they used.</summary>
    private static int CutFrames(ReadOnlySpan<byte> bytes, Action<byte[]> onFrame)
    {
        int position = 0;
        // A lone length with nothing after it waits, even a zero one.
        while (bytes.Length - position > LengthSize)
        {
            int payloadLength = FrameLength(bytes[position..]);
            // Signed on purpose: a length of 2^31 or more is never waited for.
            if (bytes.Length - position - LengthSize < payloadLength) break;
            position += LengthSize;
            var payload = GC.AllocateUninitializedArray<byte>(payloadLength);
            bytes.Slice(position, payloadLength).CopyTo(payload);
            position += payloadLength;
            onFrame(payload);
        }
        return position;
    }

    private static int FrameLength(ReadOnlySpan<byte> frame)
    {
        int payloadLength = BinaryPrimitives.ReadInt32LittleEndian(frame);
        if (payloadLength < 0) throw new InvalidDataException($"frame length {(uint)payloadLength} is out of range");
        return payloadLength;
    }

    public void Dispose() => memStream.Dispose();
}
