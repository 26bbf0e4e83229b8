namespace Tovra.Pack;

public enum ResourceType
{
    Template,
    Scene,
    Material,
    Animation,
    Skeleton,
    Image,
    Atlas,
    FolderAtlas,
    Font,
    Audio,
    Text,
    Mesh,
    Emoji,
}

/// <summary>
/// One resource of Reses/ as scripts name it (<see cref="ResourcePath"/>, relative to Reses/) and the source
/// files its bundle is built from; <see cref="Main"/> is the file named in messages.
/// </summary>
public sealed record ResourceItem(string ResourcePath, ResourceType Type, SourceFile Main, IReadOnlyList<SourceFile> Inputs)
{
    /// <summary>The asset name of the resource inside its bundle: the file-name part of its path.</summary>
    public string AssetName => ResourcePath[(ResourcePath.LastIndexOf('/') + 1)..];
}
