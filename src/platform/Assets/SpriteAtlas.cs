/*
 * Indexes sprites that share one texture by name, with case-sensitive lookup. FromData cuts each
 * sprite out of the texture through Sprite.FromData, and the constructor then builds the index,
 * which nothing adds to afterwards.
 */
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
        // ToDictionary throws ArgumentException when two sprites have the same name, so a direct
        // caller must pass distinct names.
        _sprites = sprites.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    public Texture2D Texture { get; }
    public int SpriteCount => _sprites.Count;

    public Sprite? GetSprite(string name) => _sprites.GetValueOrDefault(name);

    public Sprite[] GetSprites() => _sprites.Values.ToArray();

    /// <exception cref="InvalidDataException">A sprite does not fit the texture, or two sprites share a name.</exception>
    internal static SpriteAtlas FromData(string name, AtlasData data, Texture2D texture)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var sprites = new List<Sprite>();
        foreach (var s in data.Sprites)
        {
            // Catching a repeated name here reports it as InvalidDataException, before the
            // constructor's ToDictionary would fail on it.
            if (!names.Add(s.Name))
                throw new InvalidDataException("the atlas has two sprites named " + s.Name);
            try
            {
                sprites.Add(Sprite.FromData(s.Name, new SpriteData(data.Texture, s.Rect, s.Pivot, s.Border, data.PixelsPerUnit), texture));
            }
            catch (InvalidDataException e)
            {
                // Sprite.FromData does not put the sprite's name in its messages, so it is added
                // here.
                throw new InvalidDataException("the sprite " + s.Name + ": " + e.Message);
            }
        }
        return new(name, texture, sprites);
    }
}
