using System.Text;

namespace Tovra.Platform.Lua;

/// <summary>
/// The texts of short Lua strings handed to bound members, kept so that the same string passed again (a path, a
/// sprite name, a label's text) reaches the host without being decoded and allocated anew. Lua interns its
/// strings, so an equal string sits at the same address while it lives; an address can be reused once the string
/// is collected, so a hit also needs the same bytes. One small table per thread: states run on several threads
/// in the tests, and each call happens on its state's thread.
/// </summary>
internal static unsafe class LuaStringCache
{
    /// <summary>Longer strings are decoded every time: long texts rarely repeat, and the table should not hold them.</summary>
    public const int MaxLength = 128;

    // Two entries per set, the last used first: texts a frame passes in turn rarely evict each other.
    const int Sets = 512;

    struct Entry
    {
        public IntPtr Address;
        public byte[] Bytes;
        public string Text;
    }

    [ThreadStatic] static Entry[]? _entries;

    /// <summary>The text of the <paramref name="length"/> UTF-8 bytes at <paramref name="bytes"/>, a Lua string's contents.</summary>
    public static string Text(byte* bytes, int length)
    {
        if (length > MaxLength)
            return Encoding.UTF8.GetString(bytes, length);
        var entries = _entries ??= new Entry[Sets * 2];
        var address = (IntPtr)bytes;
        // Lua strings are 16-byte aligned; the multiply spreads neighbouring addresses over the sets.
        int first = (int)((((ulong)address >> 4) * 0x9E3779B97F4A7C15UL) >> 55) % Sets * 2;
        var contents = new ReadOnlySpan<byte>(bytes, length);
        ref var recent = ref entries[first];
        if (recent.Address == address && contents.SequenceEqual(recent.Bytes))
            return recent.Text;
        ref var older = ref entries[first + 1];
        if (older.Address == address && contents.SequenceEqual(older.Bytes))
        {
            (recent, older) = (older, recent);
            return recent.Text;
        }
        older = recent;
        recent = new Entry { Address = address, Bytes = contents.ToArray(), Text = Encoding.UTF8.GetString(contents) };
        return recent.Text;
    }
}
