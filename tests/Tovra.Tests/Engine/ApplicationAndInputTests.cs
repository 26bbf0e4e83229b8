/*
 * Checks how a culture is mapped to a language name, which device, screen and network facts can be
 * set, and how input is handed out frame by frame. Application settings answer at once, while
 * input calls only queue events that show after the next Frames call.
 */
using System.Globalization;
using System.Numerics;
using Tovra.Platform.Engine;

namespace Tovra.Tests.EngineCore;

public class ApplicationAndInputTests : EngineTestBase
{
    /// <summary>
    /// Chinese is split by script: zh-CN and zh-Hans-SG are simplified, zh-TW, zh-HK and zh-Hant
    /// traditional. The empty name gives the invariant culture, which has no language and so reads
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hans-SG", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-Hant", "ChineseTraditional")]
    [InlineData("zh-HK", "ChineseTraditional")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("", "Unknown")]
    public void System_language_is_named_from_the_culture(string culture, string expected) =>
        Assert.Equal(expected, SystemLanguages.Of(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Settable_device_screen_and_network_facts()
    {
        var app = Engine.Application;
        Assert.Matches("^[0-9a-f]{40}$", app.DeviceUniqueIdentifier);
        Assert.False(string.IsNullOrEmpty(app.DeviceModel));
        app.DeviceModel = "Pixel";
        Assert.Equal("Pixel", app.DeviceModel);

        app.SetScreenSize(1080, 1920);
        // Until a safe area is set it covers the whole screen, so the size has to be set before
        // this check.
        Assert.Equal(new Rect(0, 0, 1080, 1920), app.SafeArea);
        app.SafeArea = new Rect(0, 80, 1080, 1760);
        Assert.Equal(80, app.SafeArea.Y);

        app.ReachabilityOverride = NetworkReachability.ViaCarrier;
        Assert.Equal(NetworkReachability.ViaCarrier, app.Reachability);
        int lowMemory = 0;
        // The handler runs inside ReportLowMemory, so no frame is needed before the count is read.
        app.LowMemory += () => lowMemory++;
        app.ReportLowMemory();
        Assert.Equal(1, lowMemory);
    }

    [Fact]
    public void Events_take_effect_at_the_next_frame_and_last_one_frame()
    {
        var input = Engine.Input;
        // All of this is queued before one frame. The pointer's press and release therefore show
        // together in that frame, as down and up but not held, and the typed characters keep their
        // order.
        input.MovePointer(new Vector2(5, 6));
        input.PressPointer();
        input.ReleasePointer();
        input.PressKey(Key.Enter);
        input.TypeCharacter('好');
        input.TypeCharacter('a');
        Assert.False(input.GetPointerDown());

        Frames(1);
        Assert.Equal(new Vector2(5, 6), input.PointerPosition);
        Assert.True(input.GetPointerDown() && input.GetPointerUp());
        Assert.False(input.GetPointerHeld());
        Assert.True(input.GetKeyDown(Key.Enter) && input.GetKeyHeld(Key.Enter));
        Assert.Equal("好a", input.TypedText);

        Frames(1);
        Assert.False(input.GetPointerDown() || input.GetPointerUp() || input.GetKeyDown(Key.Enter));
        // Down lasts one frame, but held stays true until the key is released.
        Assert.True(input.GetKeyHeld(Key.Enter));
        Assert.Equal("", input.TypedText);

        // Pointer button 7 is never reported as down and the call does not throw; the key release
        // queued after it still arrives.
        input.PressPointer(7);
        input.ReleaseKey(Key.Enter);
        Frames(1);
        Assert.False(input.GetPointerDown(7));
        Assert.True(input.GetKeyUp(Key.Enter));
    }
}
