/*
 * Plays a rewarded video in a simulation with fixed 0.05 s frames and records the overlay's
 * caption before each step. The list must split cleanly in two: the playing text first, then the
 * thanks, with the switch close to the video's end.
 */
using Fusewick.Desktop;
using Fusewick.Platform.Content;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Services;

namespace Fusewick.Desktop.Tests;

public class VideoOverlayTests
{
    [Fact]
    public void TheThanksAppearOnlyOnceTheVideoHasRunToItsEnd()
    {
        using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = ContentLocator.RequireShipped(), FrameTime = 0.05f });
        var video = sim.Engine.Services.LocalVideo;
        video.Mode = RewardedVideoMode.AlwaysReady;
        video.Initialize("1", false, false);
        video.Show(HALVERY.HC.Fusewick.CompleteWindow.AdsString);

        var captions = new List<string>();
        // The limit of 200 steps, 10 simulated seconds, ends the loop if the video never closes.
        for (int i = 0; i < 200 && video.IsShowing; i++)
        {
            captions.Add(VideoOverlay.Caption(video));
            sim.Step();
        }

        int firstThanks = captions.IndexOf(VideoOverlay.Watched);
        Assert.True(firstThanks > 0, "the thanks never showed");
        Assert.All(captions[..firstThanks], c => Assert.Equal(VideoOverlay.WhilePlaying, c));
        Assert.All(captions[firstThanks..], c => Assert.Equal(VideoOverlay.Watched, c));
        // Allows one 0.05 s frame plus rounding before the full duration.
        Assert.True(firstThanks * 0.05f >= video.Duration - 0.06f, $"thanks after {firstThanks * 0.05f} s of a {video.Duration} s video");
    }
}
