namespace Tovra.Platform.Bundles;

/// <summary>What an index entry holds; written into the index by its text name.</summary>
public enum AssetKind
{
    Text,
    Texture,
    Sprite,
    Atlas,
    Template,
    Scene,
    Shader,
    Material,
    Audio,
    Animation,
    Skeleton,
    Font,
    Manifest,
    Mesh,
    SpriteAsset,
}
