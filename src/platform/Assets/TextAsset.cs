using System.Text;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>Text or binary data kept as it was packed; <see cref="text"/> reads it as UTF-8.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        _bytes = bytes;
    }

    public byte[] bytes => _bytes;

    public string text => _text ??= Encoding.UTF8.GetString(_bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? _bytes.AsSpan(3) : _bytes);
}
