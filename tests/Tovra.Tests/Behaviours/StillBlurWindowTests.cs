/*
 * Measures blur on real rendered frames by putting one sharp black and white edge in the middle of
 * the window and reading its width from a screenshot. One test captures a still of the screen,
 * removes the background and checks what the still shows and how it is released. The other puts a
 * blur component on a camera and compares the edge with the expected deviation. Both draw inside
 * fixture.Show and take their pictures through Shoot.
 */
using System.Numerics;
using StbImageSharp;
using Tovra.Host.UI.Components;
using Tovra.Platform.Engine;
using Tovra.Platform.Render;
using Tovra.Platform.UI;
using Tovra.Tests.Render;
using Tovra.Tests.UI;

namespace Tovra.Tests.Behaviours;

/// <summary>The blurred still of the screen and the camera blurs, read back from screenshots of the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class StillBlurWindowTests(WindowFixture fixture) : UiTestBase
{
    const int CenterX = WindowFixture.Width / 2;

    ImageResult Shoot(RaylibBackend window)
    {
        for (int i = 0; i < 2; i++)
            window.RunFrame(Engine, 1f / 30);
        return WindowFixture.Screenshot(window, Engine);
    }

    /// <summary>A black screen whose right half (but for its lowest quarter) is white: one sharp edge down the middle row.</summary>
    static RawImage HalfWhite()
    {
        var canvas = RootCanvas("Background").SceneObject.RectNode!;
        var white = Add<RawImage>(Rect("White", canvas, new Vector2(CenterX, WindowFixture.Height * 0.75f)));
        // The height is three quarters of the window and the centre lies an eighth above the
        // middle, so the white reaches from a quarter below the middle to the top. Its left edge
        // falls on x = 0.
        white.RectNode.AnchoredPosition = new Vector2(CenterX / 2f, WindowFixture.Height / 8f);
        return white;
    }

    [DisplayFact]
    public void A_popup_over_a_still_blurred_screen_shows_the_background_blurred_and_itself_sharp()
    {
        fixture.Show(Engine, window =>
        {
            var white = HalfWhite();
            var popup = RootCanvas("Popup", 1).SceneObject.RectNode!;
            var backdrop = Add<RawImage>(Rect("Backdrop", popup, new Vector2(WindowFixture.Width, WindowFixture.Height)));
            var still = backdrop.SceneObject.AddComponent<StaticBluredScreen>();
            // The unblurred edge must measure 0 first, or the width found later would prove
            // nothing about the blur.
            Assert.Equal(0, RenderWindowTests.EdgeWidth(Shoot(window)));

            still.Capture();
            // The capture needs frames to finish, so up to three are run, stopping as soon as it
            // is done.
            for (int i = 0; i < 3 && !still.captured; i++)
                window.RunFrame(Engine, 1f / 30);
            Assert.True(still.captured);
            Assert.Equal((90, 160), (still.picture!.Width, still.picture.Height));
            // What shows from here on is the still alone: the background itself is gone, the popup's panel comes up.
            white.Enabled = false;
            // The panel is 40 wide around x = −120, so it ends at −100. Red at −101 and black at
            // −98 show that its edge stayed sharp.
            var panel = DrawingOrderTests.Picture("Panel", popup, 40f, new Vector2(-120f, -200f));
            panel.Color = Color.Red;
            var shot = Shoot(window);

            // Accepts about 14.4 to 28.7 pixels around 2.563 × 8 = 20.5.
            Assert.InRange(RenderWindowTests.EdgeWidth(shot), 2.563 * 8 * 0.7, 2.563 * 8 * 1.3 + 2);
            Assert.Equal((255, 0, 0), RenderWindowTests.PixelAt(shot, -101f, -200f));
            Assert.Equal((0, 0, 0), RenderWindowTests.PixelAt(shot, -98f, -200f));

            // The reference is kept from before the release, so that the picture itself can be
            // seen to be destroyed a frame later: it then compares equal to null.
            var picture = still.picture;
            still.Release();
            window.RunFrame(Engine, 1f / 30);
            Assert.Null(backdrop.Texture);
            Assert.True(picture == null);
        });
    }

    public static TheoryData<string, double> CameraBlurs() => new()
    {
        // component → the deviation of the edge it shows, in screen pixels (blur size 8)
        { "BlurEffect", 8 * Math.Sqrt(2) },
        { "RapidBlurEffect", 8 },
    };

    [DisplayTheory]
    [MemberData(nameof(CameraBlurs))]
    public void A_camera_blur_blurs_what_its_camera_sees(string kind, double deviation)
    {
        fixture.Show(Engine, window =>
        {
            var camera = CameraTargetTests.CameraWithCanvas("View", out var seen);
            seen.RectNode.SizeDelta = new Vector2(CenterX, WindowFixture.Height);
            seen.RectNode.AnchoredPosition = new Vector2(CenterX / 2f, 0f);
            if (kind == "BlurEffect")
                camera.SceneObject.AddComponent<BlurEffect>().blurSize = 8f;
            else
                camera.SceneObject.AddComponent<RapidBlurEffect>().blurSize = 8f;

            int width = RenderWindowTests.EdgeWidth(Shoot(window));

            // For BlurEffect the deviation is about 11.3, which accepts widths from 22.2 to 36.8;
            // for RapidBlurEffect it is 8, which accepts 15.4 to 26.6.
            Assert.InRange(width, 2.563 * deviation * 0.8 - 1, 2.563 * deviation * 1.2 + 2);
        });
    }
}
