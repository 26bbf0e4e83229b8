namespace Tovra.Host.App;

/// <summary>The native bridge on Android: calls go to the methods of the player's activity.</summary>
public sealed class AndroidSDK : SdkNativeComponent
{
    public IAndroidActivity? jo;

    public override void Init() => jo ??= AndroidBridge.CurrentActivity;

    public override string CallSDK(string type, string args)
    {
        var activity = jo ?? throw new InvalidOperationException("AndroidSDK.CallSDK(" + type + ") before Init: no Android activity");
        return activity.CallText(type, args);
    }
}
