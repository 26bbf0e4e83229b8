using Tovra.Platform.Engine;
using Tovra.Host.Resources;

namespace Tovra.Tests.Net;

/// <summary>A running engine whose writable tree lies in a fresh temporary directory.</summary>
internal sealed class UpdateTree : IDisposable
{
    private readonly Engine engine = new();
    // A manager left behind by an earlier test would take this tree's update set.
    private readonly ResMgr? earlierResourceManager = ResMgr.gInstance;
    private SceneObject? startObject;

    public UpdateTree()
    {
        ResMgr.gInstance = null;
        Root = Directory.CreateTempSubdirectory("tovra-net-").FullName;
        engine.Application.Platform = PlatformKind.LinuxPlayer;
        engine.Application.WritableDirectory = Path.Combine(Root, "writable");
        engine.Application.PackagedDirectory = Path.Combine(Root, "packaged");
        engine.Application.ContentDirectory = Path.Combine(Root, "content");
        BaseUtil.ResetDirectories();
    }

    public string Root { get; }

    /// <summary>Where a download of <paramref name="fileName"/> into <paramref name="dir"/> lands.</summary>
    public string PathOf(string dir, string fileName) => BaseUtil.ResUpdatePath + dir + "/" + fileName;

    /// <summary>Adds the resource manager to a start-up object, as the start-up component does.</summary>
    public ResMgr StartResourceManager()
    {
        startObject = new SceneObject("GameMain");
        return startObject.AddComponent<ResMgr>();
    }

    /// <summary>Every file under the temporary directory, relative to it.</summary>
    public string[] AllFiles() =>
        Directory.GetFiles(Root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Root, f)).ToArray();

    public void Dispose()
    {
        if (startObject != null) EngineObject.DestroyImmediate(startObject);
        ResMgr.gInstance = earlierResourceManager;
        engine.Dispose();
        BaseUtil.ResetDirectories();
        Directory.Delete(Root, recursive: true);
    }
}
