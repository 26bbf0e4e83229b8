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

    const int Slots = 256;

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
        var entries = _entries ??= new Entry[Slots];
        var address = (IntPtr)bytes;
        ref var entry = ref entries[(int)(((ulong)address >> 4) % Slots)];
        var contents = new ReadOnlySpan<byte>(bytes, length);
        if (entry.Address == address && contents.SequenceEqual(entry.Bytes))
            return entry.Text;
        entry.Text = Encoding.UTF8.GetString(contents);
        entry.Bytes = contents.ToArray();
        entry.Address = address;
        return entry.Text;
    }
}
