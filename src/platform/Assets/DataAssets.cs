using Tovra.Platform.Engine;

namespace Tovra.Platform.Assets;

/// <summary>An asset kept as its packed bytes until the subsystem that plays or draws it reads them.</summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public byte[] Bytes { get; }
}

/// <summary>A TrueType font or collection (.ttf, .ttc, .otf) as packed.</summary>
public sealed class Font(string name, byte[] bytes) : DataAsset(name, bytes);

/// <summary>Clip animation data as packed.</summary>
public sealed class AnimationData(string name, byte[] bytes) : DataAsset(name, bytes);

/// <summary>Skeletal animation data as packed.</summary>
public sealed class SkeletonData(string name, byte[] bytes) : DataAsset(name, bytes);
