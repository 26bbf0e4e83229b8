using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>One texture holding many named sprites.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> _sprites;

    public SpriteAtlas(string name, Texture2D texture, IEnumerable<Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        _sprites = sprites.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    public Texture2D Texture { get; }
    public int SpriteCount => _sprites.Count;

    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    public Sprite[] GetSprites() => _sprites.Values.ToArray();

    internal static SpriteAtlas FromData(string name, AtlasData data, Texture2D texture) =>
        new(name, texture, data.Sprites.Select(s =>
            Sprite.FromData(s.Name, new SpriteData(data.Texture, s.Rect, s.Pivot, s.Border, data.PixelsPerUnit), texture)));
}
