/*
 * Draws an interstitial over a banner in a real window and judges the result by two pixels of a
 * screenshot. The ad network is created by hand, put into PlatformServices so the frame system
 * ticks it, then taken through initialize, load and show with frames run in between.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Platform.Ads;
using Engine.Platform.Network;
using Engine.Rendering.Components;
using Engine.Rendering.Host;
using Engine.Rendering.Textures;
using Engine.Tests.Rendering;

namespace Engine.Tests.Platform;

[Trait("Tier", "Window")]
public sealed class OverlayWindowTests : PlatformTest
{
    [WindowFact]
    public void An_interstitial_covers_the_window_in_a_screenshot()
    {
        Assert.True(Window.Open(540, 960, "overlay test", resizable: false));
        try
        {
            Loop.Renderer = new RaylibRenderStage();
            // Zero delays and a zero failure rate let initializing and loading finish within the
            // two frames run after them, and the fixed reachability keeps the machine's network
            // out of the result.
            var ads = new LocalAdNetwork(new LocalAdNetworkSettings { initializeSeconds = 0f, loadLatencyMinSeconds = 0f, loadLatencyMaxSeconds = 0f, loadFailureRate = 0f },
                PlatformServices.Calls, new FixedNetworkReachability(true));
            PlatformServices.Ads = ads;
            ads.Initialize("key");
            RunFrames(2);
            ads.LoadInterstitial("unit");
            ads.CreateBanner("banner", BannerPosition.BottomCenter);
            ads.ShowBanner("banner");
            RunFrames(2);
            ads.ShowInterstitial("unit");
            var path = Path.Combine(Path.GetTempPath(), "overlay_test_" + Guid.NewGuid().ToString("N") + ".png");
            RunFrames(3);
            Window.RequestScreenshot(path);
            // The request is served by a later frame, so one must run before the file can be
            // loaded.
            RunFrames(1);
            var shot = Texture2D.LoadImage(path)!;
            // The uniquely named picture is deleted, while this copy under a fixed name stays for
            // a look and is overwritten by the next run.
            File.Copy(path, Path.Combine(Path.GetTempPath(), "overlay_test_last.png"), true);
            File.Delete(path);
            // The ad card (orange) fills the middle; the dimmed backdrop covers the corners.
            var card = shot.GetPixel(100, 432);
            Assert.True(card.r > 0.85f && card.g > 0.5f && card.g < 0.75f && card.b < 0.3f, card.ToString());
            // This point lies by the left edge at half height, outside the card.
            var corner = shot.GetPixel(20, 480);
            Assert.True(corner.r < 0.2f && corner.g < 0.2f && corner.b < 0.25f, corner.ToString());
            Assert.True(ads.ShowingAd!.IsOpen);
        }
        finally
        {
            Window.Close();
        }
    }
}
