using Tovra.Platform.Engine;

namespace Tovra.Platform.Bundles;

/// <summary>
/// An open bundle container. Only one bundle of a name is open at a time: a second opening answers null and
/// logs. Closing it (<see cref="Unload"/>) keeps the assets loaded from it valid unless asked to destroy them.
/// </summary>
public sealed class Bundle : EngineObject
{
    private static readonly Dictionary<string, Bundle> Open = new(StringComparer.Ordinal);

    private BundleArchive? _archive;
    private readonly EngineObject?[] _loaded;

    private Bundle(BundleArchive archive)
    {
        Name = archive.Index.Bundle;
        _archive = archive;
        _loaded = new EngineObject?[archive.Index.Assets.Count];
    }

    public static IReadOnlyCollection<Bundle> AllOpen => Open.Values;

    public static Bundle? FindOpen(string name) => Open.GetValueOrDefault(name);

    public static Bundle? LoadFromFile(string path) => Register(ReadFile(path), path);

    public static Bundle? LoadFromMemory(byte[] bytes) => Register(Parse(bytes, "memory"), "memory");

    public static BundleRequest LoadFromFileAsync(string path) => new(() => ReadFile(path), path);

    public static BundleRequest LoadFromMemoryAsync(byte[] bytes) => new(() => Parse(bytes, "memory"), "memory");

    public bool Contains(string name) => Archive.Index.Assets.Any(e => Matches(e, name));

    public string[] GetAllAssetNames() => Archive.Index.Assets.Select(e => e.Name).Distinct(StringComparer.Ordinal).ToArray();

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>The first asset of that name (any case) whose type fits <paramref name="type"/>; null (logged) when it cannot be made.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        var index = IndexOf(name, type);
        return index < 0 ? null : Load(index, null);
    }

    public EngineObject[] LoadAllAssets() =>
        Enumerable.Range(0, Archive.Index.Assets.Count).Select(i => Load(i, null)).OfType<EngineObject>().ToArray();

    public AssetRequest LoadAssetAsync(string name, Type type)
    {
        var index = IndexOf(name, type);
        return new AssetRequest(this, index < 0 ? [] : [index]);
    }

    public AssetRequest LoadAllAssetsAsync() => new(this, Enumerable.Range(0, Archive.Index.Assets.Count).ToArray());

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloadAllLoadedObjects)
            foreach (var asset in _loaded)
                DestroyImmediate(asset);
        DestroyImmediate(this);
    }

    protected override void OnDestroying()
    {
        if (Open.TryGetValue(Name, out var open) && ReferenceEquals(open, this))
            Open.Remove(Name);
        _archive = null;
    }

    internal BundleArchive Archive => _archive ?? throw new InvalidOperationException("the bundle " + Name + " is closed");

    /// <summary>The asset at an index position, made once; <paramref name="decoded"/> is its picture when decoded already.</summary>
    internal EngineObject? Load(int index, StbImageSharp.ImageResult? decoded)
    {
        if (_loaded[index] is { } known && known)
            return known;
        var entry = Archive.Index.Assets[index];
        try
        {
            return _loaded[index] = BundleAssetFactory.Create(entry, Archive.FileBytes(entry), decoded, TextureOf);
        }
        catch (Exception e) when (e is InvalidDataException or Assets.Templates.TemplateException)
        {
            Log.Error($"the asset {entry.Name} of the bundle {Name} cannot be loaded: {e.Message}");
            return null;
        }
    }

    private Assets.Texture2D TextureOf(string name)
    {
        var index = IndexOf(name, typeof(Assets.Texture2D));
        return index >= 0 && Load(index, null) is Assets.Texture2D texture ? texture : throw BundleAssetFactory.MissingTexture(name);
    }

    internal int IndexOf(string name, Type type)
    {
        var assets = Archive.Index.Assets;
        for (var i = 0; i < assets.Count; i++)
            if (Matches(assets[i], name) && type.IsAssignableFrom(BundleAssetFactory.TypeOf(assets[i].Kind)))
                return i;
        return -1;
    }

    internal static bool Matches(BundleIndexEntry entry, string name) => string.Equals(entry.Name, name, StringComparison.OrdinalIgnoreCase);

    internal static BundleArchive? ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"the bundle file {path} cannot be read: {e.Message}");
            return null;
        }
        return Parse(bytes, path);
    }

    internal static BundleArchive? Parse(byte[] bytes, string origin)
    {
        try
        {
            return BundleArchive.Parse(bytes);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"the bundle {origin} cannot be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>Opens the parsed bundle unless one of its name is open already. Main thread only.</summary>
    internal static Bundle? Register(BundleArchive? archive, string origin)
    {
        if (archive is null)
            return null;
        if (Open.ContainsKey(archive.Index.Bundle))
        {
            Log.Error($"the bundle {archive.Index.Bundle} is already open (opening {origin})");
            return null;
        }
        var bundle = new Bundle(archive);
        Open[bundle.Name] = bundle;
        return bundle;
    }
}
