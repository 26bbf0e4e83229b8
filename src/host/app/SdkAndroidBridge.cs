namespace Tovra.Host.App;

/// <summary>
/// The current activity of the Android player: its methods called by name, with text, boolean
/// or byte-array results. A call blocks until the method returns.
/// </summary>
public interface IAndroidActivity
{
    string CallText(string method, params object?[] args);
    bool CallBool(string method, params object?[] args);
    byte[] CallBytes(string method, params object?[] args);
}

/// <summary>A method of the activity that does not exist or failed.</summary>
public sealed class AndroidCallException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Where the host finds the current activity; empty where the player has none.</summary>
public static class AndroidBridge
{
    public static IAndroidActivity? CurrentActivity { get; set; }
}
