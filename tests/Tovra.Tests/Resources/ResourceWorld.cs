using Tovra.Platform.Assets;
using Tovra.Platform.Bundles;
using Tovra.Platform.Engine;
using Tovra.Host.LuaHost;
using Tovra.Host.Resources;

namespace Tovra.Tests.Resources;

/// <summary>
/// A frame loop with a resource manager on the start-up object, over a packaged tree and a writable
/// tree in a fresh temporary directory; frames are stepped by hand.
/// </summary>
internal sealed class ResourceWorld : IDisposable
{
    private const int FrameLimit = 2000;

    private readonly Engine _engine = new();
    private readonly string _root = Directory.CreateTempSubdirectory("tovra-res-").FullName;

    public ResourceWorld(Action<ResourceWorld>? beforeStart = null)
    {
        _engine.Application.Platform = PlatformKind.LinuxPlayer;
        _engine.Application.PackagedDirectory = Path.Combine(_root, "packaged");
        _engine.Application.WritableDirectory = Path.Combine(_root, "writable");
        _engine.Application.ContentDirectory = Path.Combine(_root, "content");
        BaseUtil.ResetDirectories();
        Log.AddSink(Logs);
        beforeStart?.Invoke(this);
        Mgr = new SceneObject("GameMain").AddComponent<ResMgr>();
    }

    public MemoryLogSink Logs { get; } = new();

    public ResMgr Mgr { get; private set; }

    public string PackagedDir => BaseUtil.ResLocalDataPath;

    public string UpdateDir => BaseUtil.ResUpdateDataPath;

    /// <summary>Text bundles in the packaged tree with a manifest of their direct dependencies, then re-initialises.</summary>
    public void Packaged(params (string Bundle, string[] Deps)[] bundles)
    {
        foreach (var (bundle, _) in bundles) WriteTexts(PackagedDir, bundle);
        BundleTree.WriteManifest(PackagedDir, bundles);
        Mgr.DoReInitMgr(false);
    }

    public void WriteTexts(string dir, string abName) => BundleTree.WriteTexts(dir, abName, "x.txt");

    public void WriteShaders(params string[] names)
    {
        var writer = new BundleWriter("shaders");
        foreach (var name in names) writer.AddAsset(name, AssetKind.Shader, AssetFormats.Write(new ShaderData(name)));
        BundleTree.Write(PackagedDir, "shaders", writer);
    }

    public (int Count, bool Main) Count(string abName) =>
        Mgr.resAbDict.TryGetValue(abName, out var record) ? (record.refCount, record.isMain) : (0, false);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    public void FramesUntil(Func<bool> done)
    {
        for (var i = 0; i < FrameLimit && !done(); i++) Frame();
        Assert.True(done(), "not done after " + FrameLimit + " frames");
    }

    /// <summary>One frame, then a moment for the workers reading bundles in the background.</summary>
    private void Frame()
    {
        _engine.Step(1f / 30);
        Thread.Sleep(1);
    }

    public void Dispose()
    {
        Mgr.UnloadAllAbs();
        AbLuaMgr.Instance.Unload(false);
        EngineObject.DestroyImmediate(Mgr.SceneObject);
        Log.RemoveSink(Logs);
        _engine.Dispose();
        BaseUtil.ResetDirectories();
        Directory.Delete(_root, true);
    }
}
