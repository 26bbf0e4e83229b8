/*
 * Indexes an enum's values by name once, then answers lookups by decoding the UTF-8 bytes into a
 * stack buffer and probing the dictionary with that span.
 */
using System.Text;
using Google.Protobuf.Reflection;

namespace Tovra.Platform.Lua.Modules;

/// <summary>Enum value lookup by UTF-8 name without allocating.</summary>
internal sealed class PbEnumNames
{
    private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> _byName;

    public PbEnumNames(EnumDescriptor type)
    {
        Type = type;
        var byName = new Dictionary<string, int>();
        foreach (var value in type.Values) byName[value.Name] = value.Number;
        _byName = byName.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public EnumDescriptor Type { get; }

    public bool TryGetNumber(ReadOnlySpan<byte> name, out int number)
    {
        number = 0;
        // Bounds the stack buffer; a longer name counts as unknown.
        if (name.Length > 256) return false;
        // UTF-8 never decodes to more chars than it has bytes.
        Span<char> chars = stackalloc char[name.Length];
        return Encoding.UTF8.TryGetChars(name, chars, out var count) && _byName.TryGetValue(chars[..count], out number);
    }
}
