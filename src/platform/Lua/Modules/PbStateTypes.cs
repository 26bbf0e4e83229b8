namespace Tovra.Platform.Lua.Modules;

/// <summary>What the pb module keeps for one Lua state: its types and reusable codecs.</summary>
internal sealed class PbStateTypes
{
    public PbStateTypes()
    {
        Encoder = new PbEncoder(Types);
    }

    public PbTypeRegistry Types { get; } = new();
    public PbEncoder Encoder { get; }
    public PbDecoder Decoder { get; } = new();
}
