using Tovra.Platform.Engine;
using Tovra.Tests.UI;

namespace Tovra.Tests.Player;

/// <summary>Headless and in a window the player gives the game one screen: the same default, or <c>--size</c>.</summary>
public sealed class PlayerScreenSizeTests
{
    [Theory]
    [InlineData("--headless --frames 2", Application.DefaultScreenWidth, Application.DefaultScreenHeight)]
    [InlineData("--headless --frames 2 --size 400x700", 400, 700)]
    [InlineData("--headless --frames 2 --size 700x400", 700, 400)]
    public void A_headless_run_gets_the_screen_asked_for(string args, int width, int height) =>
        AssertScreen(args, width, height);

    [DisplayTheory]
    [InlineData("--frames 2", Application.DefaultScreenWidth, Application.DefaultScreenHeight)]
    [InlineData("--frames 2 --size 400x700", 400, 700)]
    [InlineData("--frames 2 --size 700x400", 700, 400)]
    public void A_window_run_gets_the_same_screen(string args, int width, int height) =>
        AssertScreen(args, width, height);

    /// <summary>The start-up object logs the safe area, which is the whole screen on the desktop.</summary>
    private static void AssertScreen(string args, int width, int height)
    {
        using var game = new GameTree("Tovra.GameMgr.Log('screen ' .. Engine.Engine.Current.Application.ScreenWidth .. 'x' .. Engine.Engine.Current.Application.ScreenHeight)");

        var run = game.Run(args);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.Contains($"[Info] safeArea = (x:0.00, y:0.00, width:{width}.00, height:{height}.00)", run.Lines);
        Assert.Contains($"[Info] screen {width}x{height}", run.Lines);
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("[Warning]", StringComparison.Ordinal));
    }
}
