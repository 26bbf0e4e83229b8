using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>
/// The atlases loaded so far, by name. A sprite wanted from an atlas that is not loaded raises
/// <see cref="AtlasRequested"/>; whoever answers (the host's resource manager) hands the atlas to the callback.
/// </summary>
public static class SpriteAtlasRegistry
{
    private static readonly Dictionary<string, SpriteAtlas> Loaded = new(StringComparer.Ordinal);

    public static event Action<string, Action<SpriteAtlas>>? AtlasRequested;

    public static void Add(SpriteAtlas atlas) => Loaded[atlas.Name] = atlas;

    /// <summary>The loaded atlas of that name, or the one the atlas request answers at once; null when none does.</summary>
    public static SpriteAtlas? Find(string atlasName)
    {
        if (Loaded.TryGetValue(atlasName, out var atlas) && atlas)
            return atlas;
        Loaded.Remove(atlasName);
        AtlasRequested?.Invoke(atlasName, Add);
        return Loaded.GetValueOrDefault(atlasName);
    }

    public static Sprite? FindSprite(string atlasName, string spriteName)
    {
        var atlas = Find(atlasName);
        if (atlas is null)
        {
            Log.Warning($"no atlas {atlasName} was given for the sprite {spriteName}");
            return null;
        }
        var sprite = atlas.GetSprite(spriteName);
        if (sprite is null)
            Log.Warning($"the atlas {atlasName} has no sprite {spriteName}");
        return sprite;
    }

    /// <summary>Forgets every atlas (loaded atlases stay valid); for a fresh start.</summary>
    public static void Clear() => Loaded.Clear();
}
