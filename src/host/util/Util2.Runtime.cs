using Tovra.Platform.Engine;

namespace Tovra.Host.Util;

// Scenes, device identity and runtime controls for scripts.
public static partial class Util2
{
    private const string DeviceIdFileName = "_device_id";

    /// <summary>The scene object of the in-game log viewer, which goes away when logging is turned off.</summary>
    public const string LogViewerObjectName = "LogViewer";

    public static void LoadScene(int buildIndex) => Engine.Current.Scenes.Load(buildIndex);

    public static void LoadScene(string name) => Engine.Current.Scenes.Load(name);

    public static string GetSceneName() => Engine.Current.Scenes.Active.Name;

    /// <summary>An identifier made once and kept in the writable directory, so it survives restarts.</summary>
    public static string getDeviceId()
    {
        var path = Path.Combine(Engine.Current.Application.WritableDirectory, DeviceIdFileName);
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (stored.Length > 0) return stored;
        }
        var id = Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, id);
        return id;
    }

    public static string getDeviceType() => Engine.Current.Application.DeviceModel;

    public static void OpenLog(bool flag)
    {
        Log.Enabled = flag;
        if (!flag && SceneObject.Find(LogViewerObjectName) is { } viewer) EngineObject.Destroy(viewer);
    }

    /// <summary>The desktop player has no movie playback.</summary>
    public static void PlayMovie(string path) => Log.Warning("movies are not supported on this platform: " + path);

    public static void GC() => System.GC.Collect(System.GC.MaxGeneration, GCCollectionMode.Forced, true, true);

    public static void EditorState() { }
}
