/*
 * Tests the two SDK components that link Lua with the phone platform, using a desktop activity in
 * place of a real one. Calls go from CallSDK to a handler registered on the activity, and messages
 * come back through OnSDKCall to the Lua function given to SetLuaFun. The Lua side appends what it
 * gets to the table received, which Received reads back. On Android, Init has to come before
 * CallSDK.
 */
using Tovra.Platform.Engine;
using Tovra.Platform.Lua;

using Tovra.Host.App;

namespace Tovra.Tests.Util;

public sealed class SdkBridgeTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly LuaState _lua = new();
    private readonly SceneObject _receiver = new("SDKReceiver");
    private readonly DesktopAndroidActivity _activity = new();

    public SdkBridgeTests()
    {
        AndroidBridge.CurrentActivity = _activity;
        // The second function marks its entries with "other:", so the list shows which of the two
        // was called.
        _lua.DoString("received = {}; function collect(text) received[#received + 1] = text end; " +
                      "function other(text) received[#received + 1] = 'other:' .. text end");
    }

    public void Dispose()
    {
        // The bridge is static and would otherwise hand this test's activity to the next one.
        AndroidBridge.CurrentActivity = null;
        EngineObject.DestroyImmediate(_receiver);
        _lua.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Joins the entries in order of arrival, for example "one|other:two"; with no messages the
    /// result is empty text.
    /// </summary>
    private string Received() => string.Join("|", ((LuaTable)_lua["received"]!).ToArray());

    [Fact]
    public void Call_goes_to_the_activity_method_and_messages_come_back_to_lua()
    {
        _activity.Register("login", args => "ok:" + args[0]);
        var sdk = _receiver.AddComponent<AndroidSDK>();
        sdk.Init();
        sdk.SetLuaFun(_lua.GetFunction("collect"));

        Assert.Equal("ok:{\"user\":1}", sdk.CallSDK("login", "{\"user\":1}"));

        // The platform addresses the component by object name and method name, so both strings
        // must match the scene object and the C# method.
        Assert.True(DesktopAndroidActivity.SendToSceneObject("SDKReceiver", "OnSDKCall", "paid"));
        Assert.Equal("paid", Received());
    }

    [Fact]
    public void CallSDK_before_Init_fails_clearly()
    {
        var sdk = _receiver.AddComponent<AndroidSDK>();
        var error = Assert.Throws<InvalidOperationException>(() => sdk.CallSDK("login", ""));
        Assert.Contains("before Init", error.Message);
    }

    [Fact]
    public void Init_twice_keeps_the_first_activity()
    {
        var sdk = _receiver.AddComponent<AndroidSDK>();
        sdk.Init();
        // Replaces the activity behind the component's back; the second Init must not pick it up.
        AndroidBridge.CurrentActivity = new DesktopAndroidActivity();
        sdk.Init();
        Assert.Same(_activity, sdk.jo);
    }

    [Fact]
    public void Missing_or_failing_activity_methods_are_errors_of_the_call_bridge()
    {
        // Three causes end in one exception type: no handler, a handler that throws, and a handler
        // that returns a number where text is needed. The text of the inner error must survive.
        _activity.Register("broken", _ => throw new IOException("disk gone"));
        _activity.Register("wrongType", _ => 42);
        var sdk = _receiver.AddComponent<AndroidSDK>();
        sdk.Init();

        Assert.Throws<AndroidCallException>(() => sdk.CallSDK("absent", ""));
        Assert.Contains("disk gone", Assert.Throws<AndroidCallException>(() => sdk.CallSDK("broken", "")).Message);
        Assert.Throws<AndroidCallException>(() => sdk.CallSDK("wrongType", ""));
    }

    [Fact]
    public void Messages_before_SetLuaFun_are_dropped_and_a_new_function_replaces_the_old()
    {
        var sdk = _receiver.AddComponent<AndroidSDK>();
        // With no function set yet this message is neither an error nor kept for later, so the
        // list starts at "one".
        sdk.OnSDKCall("early");
        var first = _lua.GetFunction("collect")!;
        sdk.SetLuaFun(first);
        sdk.OnSDKCall("one");
        sdk.SetLuaFun(_lua.GetFunction("other"));
        sdk.OnSDKCall("two");

        Assert.Equal("one|other:two", Received());
        // The component owns the function it was given and releases it when another takes its
        // place.
        Assert.False(first.IsAlive);
    }

    [Fact]
    public void iPhone_bridge_answers_empty_text_and_forwards_messages()
    {
        var sdk = _receiver.AddComponent<iPhoneSDK>();
        sdk.Init();
        Assert.Equal("", sdk.CallSDK("login", "x"));
        Assert.Equal("", sdk.CallSDK("", ""));

        sdk.SetLuaFun(_lua.GetFunction("collect"));
        _receiver.SendMessage("OnSDKCall", "hello");
        Assert.Equal("hello", Received());
    }

    [Fact]
    public void Destroying_the_component_releases_its_lua_function()
    {
        var sdk = _receiver.AddComponent<AndroidSDK>();
        var fun = _lua.GetFunction("collect")!;
        sdk.SetLuaFun(fun);

        EngineObject.DestroyImmediate(sdk);

        Assert.False(fun.IsAlive);
    }
}
