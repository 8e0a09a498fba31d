/*
 * Drives the local versions of the outside services (rewarded video, social network, attribution
 * and haptics) in a stepped simulation and checks what they report and when. The video tests begin
 * with StartVideo, which hands back a running simulation, its video service and a listener already
 * registered on it. Video and social reports arrive while frames run, so a test makes its call,
 * steps the simulation, and only then reads the listener's log or the service's state.
 */
using Fusewick.Platform.Services;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests.Services;

public class LocalServicesTests
{
    /// <summary>
    /// Turns each callback into a line in order of arrival, so a test can look for one line, for
    /// the last one or for none. The text of an error is dropped.
    /// </summary>
    private sealed class Listener : IAdsListener
    {
        public readonly List<string> Heard = new();
        public void OnAdsReady(string placementId) => Heard.Add($"ready {placementId}");
        public void OnAdsDidError(string message) => Heard.Add("error");
        public void OnAdsDidStart(string placementId) => Heard.Add($"start {placementId}");
        public void OnAdsDidFinish(string placementId, ShowResult result) => Heard.Add($"finish {placementId} {result}");
    }

    /// <summary>
    /// The caller owns the returned simulation and must dispose it, which the tests do with "using
    /// var _ = sim".
    /// </summary>
    private static (Simulation.SimulationHost, LocalRewardedVideo, Listener) StartVideo(RewardedVideoMode mode)
    {
        // At a quarter second a frame, 1 second is 4 frames and 2.25 seconds are 9. A quarter is
        // exact in binary, so adding up frame times brings no rounding drift.
        var sim = TestWorld.Start(frameTime: 0.25f);
        var video = sim.Engine.Services.LocalVideo;
        // Mode and listener are set before Initialize, so nothing that initialising reports can be
        // missed.
        video.Mode = mode;
        var listener = new Listener();
        video.AddListener(listener);
        video.Initialize("1234567", testMode: false, enablePerPlacementLoad: false);
        return (sim, video, listener);
    }

    [Fact]
    public void VideoBecomesReadyAfterAWhilePlaysAndFinishesOnTheMainThread()
    {
        var (sim, video, listener) = StartVideo(RewardedVideoMode.Normal);
        using var _ = sim;
        Assert.False(video.IsReady("rewardedVideo"));
        sim.StepSeconds(2.25f);
        Assert.True(video.IsReady("rewardedVideo"));
        Assert.Contains("ready rewardedVideo", listener.Heard);

        video.Show("rewardedVideo");
        Assert.DoesNotContain("start rewardedVideo", listener.Heard); // delivered in the frame loop
        // The pointer goes down before the step, so the false PointerHeld below must come from the
        // video. No second Hold follows, so the true one at the end shows the press was only
        // masked.
        sim.Hold();
        sim.Step();
        Assert.Contains("start rewardedVideo", listener.Heard);
        Assert.False(sim.Engine.Input.PointerHeld); // the video covers the game
        Assert.False(video.IsReady("rewardedVideo"));
        sim.StepSeconds(5f + LocalRewardedVideo.EndCardSeconds);
        Assert.Equal("finish rewardedVideo Finished", listener.Heard[^1]);
        sim.Step();
        Assert.True(sim.Engine.Input.PointerHeld);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVideoHasPlayedToItsEndOnlyOnceItsTimeIsUpAndClosingItsEndCardIsNoSkip(bool close)
    {
        var (sim, video, listener) = StartVideo(RewardedVideoMode.AlwaysReady);
        using var _ = sim;
        video.Show("rewardedVideo");
        // Stops two frames short of the end; the half second stepped next lands exactly on
        // Duration.
        sim.StepSeconds(video.Duration - 0.5f);
        Assert.True(video.IsShowing);
        Assert.False(video.PlayedToEnd);

        sim.StepSeconds(0.5f);
        Assert.True(video.PlayedToEnd);
        // Reaching the end opens the end card, and the finish is held back until that card goes
        // away.
        Assert.DoesNotContain(listener.Heard, h => h.StartsWith("finish"));

        // Skip on the end card only closes it, so both cases must report Finished.
        if (close) video.Skip();
        else sim.StepSeconds(LocalRewardedVideo.EndCardSeconds);
        sim.Step();
        Assert.False(video.IsShowing);
        Assert.False(video.PlayedToEnd);
        Assert.Contains("finish rewardedVideo Finished", listener.Heard);
        Assert.DoesNotContain("finish rewardedVideo Skipped", listener.Heard);
    }

    [Fact]
    public void AFailingVideoNeverShowsAsPlayedToItsEnd()
    {
        var (sim, video, listener) = StartVideo(RewardedVideoMode.AlwaysFail);
        using var _ = sim;
        Assert.True(sim.RunUntil(() => video.IsReady("rewardedVideo"), 5f));
        video.Show("rewardedVideo");
        Assert.True(video.IsShowing);
        // Looks before each step, for at most 8 frames (2 seconds), so a brief true PlayedToEnd
        // between showing and failing would be caught.
        for (int i = 0; i < 8 && video.IsShowing; i++)
        {
            Assert.False(video.PlayedToEnd);
            sim.Step();
        }
        Assert.Contains("finish rewardedVideo Failed", listener.Heard);
    }

    [Fact]
    public void SkippingWorksOnlyOnceSkippableAndReportsSkipped()
    {
        var (sim, video, listener) = StartVideo(RewardedVideoMode.AlwaysReady);
        using var _ = sim;
        video.Show("rewardedVideo");
        // Too early to count. The step after it shows that the skip was dropped and not merely
        // delayed.
        video.Skip();
        sim.Step();
        Assert.True(video.IsShowing);
        sim.StepSeconds(1f);
        video.Skip();
        sim.Step();
        Assert.False(video.IsShowing);
        Assert.Contains("finish rewardedVideo Skipped", listener.Heard);
        Assert.DoesNotContain("finish rewardedVideo Finished", listener.Heard);
    }

    [Theory]
    [InlineData(RewardedVideoMode.NeverReady, "finish rewardedVideo Failed", false)]
    [InlineData(RewardedVideoMode.AlwaysFail, "finish rewardedVideo Failed", true)]
    public void ModesThatFailReportFailed(RewardedVideoMode mode, string last, bool ready)
    {
        var (sim, video, listener) = StartVideo(mode);
        using var _ = sim;
        sim.StepSeconds(3f);
        Assert.Equal(ready, video.IsReady("rewardedVideo"));
        // Show is called even when the video is not ready; that too must end in a Failed report
        // and not in silence.
        video.Show("rewardedVideo");
        sim.StepSeconds(1f);
        Assert.Contains(last, listener.Heard);
        Assert.False(video.IsShowing);
    }

    [Fact]
    public void ARemovedListenerHearsNothing()
    {
        var (sim, video, listener) = StartVideo(RewardedVideoMode.AlwaysReady);
        using var _ = sim;
        video.RemoveListener(listener);
        video.Show("rewardedVideo");
        sim.StepSeconds(6f);
        // An empty log also shows that Initialize reported nothing on the spot, before the
        // listener was removed.
        Assert.Empty(listener.Heard);
    }

    [Fact]
    public void SocialNetworkCallsBackOnTheNextFrameAndReportsVisibility()
    {
        using var sim = TestWorld.Start();
        var social = sim.Engine.Services.LocalSocial;
        bool initDone = false;
        var shown = new List<bool>();
        // The callback copies IsInitialized, so initDone turns true only if the flag is already
        // set when the callback runs.
        social.Init(() => initDone = social.IsInitialized, shown.Add);
        Assert.False(initDone);
        sim.Step();
        Assert.True(initDone);
        social.SetGameVisible(false);
        // Repeating the same visibility must add no second report, hence just [false, true] at the
        // end.
        social.SetGameVisible(false);
        sim.Step();
        social.SetGameVisible(true);
        sim.Step();
        Assert.Equal([false, true], shown);
    }

    [Fact]
    public void AttributionKeepsItsTokenOutOfTheEventLog()
    {
        using var sim = TestWorld.Start();
        var config = new AttributionConfig("abcdefgh1234", AttributionEnvironment.Production, allowSuppressLogLevel: true);
        sim.Engine.Services.Attribution.Start(config);
        var line = Assert.Single(sim.Engine.Services.Events.Entries);
        Assert.DoesNotContain("abcdefgh1234", line);
        Assert.Contains("environment=Production", line);
    }

    [Fact]
    public void HapticsShakeFadesWithinAQuarterSecond()
    {
        using var sim = TestWorld.Start(frameTime: 0.05f);
        var haptics = sim.Engine.Services.LocalHaptics;
        haptics.Vibrate();
        Assert.Equal(1f, haptics.Shake);
        // Two frames make 0.1 seconds, partway through the fade; four more make 0.3, past the
        // quarter second.
        sim.Step(2);
        Assert.InRange(haptics.Shake, 0.1f, 0.9f);
        sim.Step(4);
        Assert.Equal(0f, haptics.Shake);
        Assert.Equal(1, haptics.VibrationCount);
    }
}
