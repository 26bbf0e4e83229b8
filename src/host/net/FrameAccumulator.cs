using System.Buffers.Binary;

namespace Tovra.Host.Managers;

/// <summary>
/// Receive side of a connection: collects the bytes of the socket reads and cuts them into frames of
/// a 4-byte little-endian payload length followed by the payload. It keeps only the incomplete tail.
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
        memStream.Position = memStream.Length;
        memStream.Write(received);
        var bytes = memStream.GetBuffer();
        int length = (int)memStream.Length;
        int position = 0;
        // A lone length with nothing after it waits, even a zero one.
        while (length - position > LengthSize)
        {
            int payloadLength = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(position));
            // Signed on purpose: a length of 2^31 or more is never waited for.
            if (length - position - LengthSize < payloadLength) break;
            if (payloadLength < 0)
                throw new InvalidDataException($"frame length {(uint)payloadLength} is out of range");
            position += LengthSize;
            var payload = bytes.AsSpan(position, payloadLength).ToArray();
            position += payloadLength;
            onFrame(payload);
        }
        int rest = length - position;
        Buffer.BlockCopy(bytes, position, bytes, 0, rest);
        memStream.SetLength(rest);
    }

    public void Dispose() => memStream.Dispose();
}
