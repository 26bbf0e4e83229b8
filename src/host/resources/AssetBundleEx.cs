using Tovra.Platform.Bundles;

namespace Tovra.Host.Resources;

/// <summary>A registered open bundle with its hold count and whether it is held as a main bundle.</summary>
public sealed class AssetBundleEx
{
    public int refCount;
    public bool isMain;
    public readonly string abName;
    public readonly Bundle? abFile;
    public bool unloaded;

    public AssetBundleEx(bool isMain, string abName, Bundle? abFile, int refCount)
    {
        this.isMain = isMain;
        this.abName = abName;
        this.abFile = abFile;
        this.refCount = refCount;
    }

    /// <summary>Closes the bundle (loaded assets stay valid unless asked otherwise) and leaves the registry.</summary>
    public void DoUnload(bool unloadAllLoadedObjects)
    {
        refCount = 0;
        if (abFile == null || unloaded) return;
        abFile.Unload(unloadAllLoadedObjects);
        unloaded = true;
        ResMgr.Instance?.ForgetRecord(this);
    }

    public override string ToString() => abName + " - " + refCount;
}
