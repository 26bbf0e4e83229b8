namespace Tovra.Platform.Engine;

/// <summary>The device's vibration motor. A desktop machine has none: a request does nothing and says so once per run.</summary>
public static class Vibration
{
    public const string NoMotorMessage = "vibration: this device has no vibration motor; vibration requests do nothing";

    static readonly OncePerEngine Logged = new();

    /// <summary>Makes the device vibrate once.</summary>
    public static void Vibrate()
    {
        if (Logged.First())
            Log.Info(NoMotorMessage);
    }
}
