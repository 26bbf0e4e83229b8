namespace Tovra.Host.App;

/// <summary>
/// The native bridge on iOS. The native side is not connected: <see cref="Init0"/> and
/// <see cref="CallSDK0"/> are where it would attach, with the same text-in, text-out contract.
/// </summary>
public sealed class iPhoneSDK : SdkNativeComponent
{
    public override void Init() => Init0();

    public override string CallSDK(string type, string args) => CallSDK0(type, args);

    private static void Init0() { }

    private static string CallSDK0(string type, string args) => "";
}
