using Tovra.Platform.Engine;

namespace Tovra.Host.App;

/// <summary>
/// Stands in for the Android activity on the desktop: each method is a handler registered by
/// whoever plays the native side (the demo, a test).
/// </summary>
public sealed class DesktopAndroidActivity : IAndroidActivity
{
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);

    public void Register(string method, Func<object?[], object?> handler) => _methods[method] = handler;

    /// <summary>A message from the native side to a named scene object, as the Android player delivers it.</summary>
    public static bool SendToSceneObject(string objectName, string methodName, string text)
    {
        var target = SceneObject.Find(objectName);
        if (target is null)
        {
            Log.Warning("native message " + methodName + " has no scene object named " + objectName);
            return false;
        }
        return target.SendMessage(methodName, text);
    }

    public string CallText(string method, params object?[] args) => Call<string>(method, args);

    public bool CallBool(string method, params object?[] args) => Call<bool>(method, args);

    public byte[] CallBytes(string method, params object?[] args) => Call<byte[]>(method, args);

    private T Call<T>(string method, object?[] args)
    {
        if (!_methods.TryGetValue(method, out var handler))
            throw new AndroidCallException("no method " + method + " on the activity");
        object? result;
        try
        {
            result = handler(args);
        }
        catch (Exception e)
        {
            throw new AndroidCallException("activity method " + method + " failed: " + e.Message, e);
        }
        return result is T typed
            ? typed
            : throw new AndroidCallException("activity method " + method + " answered " +
                                             (result?.GetType().Name ?? "null") + ", not " + typeof(T).Name);
    }
}
