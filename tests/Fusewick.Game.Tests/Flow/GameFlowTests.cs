/*
 * Drives whole runs of the game through start-up, play, death, escape and level advance, and
 * checks the state after counted frames. A test starts a host with FlowWorld.Start, enters a level
 * through the boot scene with Boot or directly with Level, then calls GameManager methods or holds
 * the touch and steps frames. Loading a scene replaces the GameManager, so a test that crosses a
 * load has to find it again. Tests that count time choose their frame time so that each step has a
 * known length.
 */
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Flow;

public class GameFlowTests
{
    /// <summary>
    /// With five level scenes the level wraps as (level - 1) % 5 + 1, so 6 gives 1 and 10 gives 5.
    /// A bare level % 5 would give 0 for 5 and 10, which is not the index of a level scene.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]  // first launch: no keys
    [InlineData(3, 3)]
    [InlineData(5, 5)]     // a multiple of K opens the last level scene
    [InlineData(6, 1)]
    [InlineData(11, 1)]
    [InlineData(10, 5)]
    public void StartUpOpensTheLevelSceneOfTheStoredLevel(int? stored, int buildIndex)
    {
        using var sim = FlowWorld.Start(level: stored);
        sim.Boot();
        Assert.Equal(buildIndex, sim.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(sim.Find<FirstSceneLoader>()); // it stays alive for the social callbacks
    }

    [Fact]
    public void StartUpStartsAttributionAndTheSocialNetwork()
    {
        using var sim = FlowWorld.Start();
        // Loads the boot scene by hand instead of through Boot, so the services can be read after
        // exactly one frame. Initialisation has been asked for by then, while activation is
        // checked two frames later.
        sim.Load("scenes/boot.json");
        sim.Step(); // the loader's start-up runs before its first frame
        var services = sim.Engine.Services;
        var config = ((Fusewick.Platform.Services.LocalAttribution)services.Attribution).StartedWith;
        Assert.NotNull(config);
        Assert.Equal(("abcd1234efgh", Fusewick.Platform.Services.AttributionEnvironment.Production, true, Fusewick.Platform.Services.AttributionLogLevel.Info, true),
            (config.AppToken, config.Environment, config.AllowSuppressLogLevel, config.LogLevel, config.SendInBackground));
        Assert.NotNull(sim.Find("Attribution")?.GetComponent<Fusewick.Platform.Services.AttributionAgent>());
        Assert.Equal(1, services.LocalSocial.InitCount);
        sim.Step(2);
        Assert.Equal(1, services.LocalSocial.ActivationCount); // reported once initialised
        Assert.NotNull(sim.Find("Attribution")); // survives the scene change
    }

    [Fact]
    public void AdsStartOncePerRunAlsoWithoutTheBootScene()
    {
        using var sim = FlowWorld.Start();
        sim.Level(2);
        sim.Level(3);
        // The manager is looked up again because each Level call replaced the one before. With
        // this reload the run has started three levels, against one ads initialisation.
        sim.Find<GameManager>()!.ReloadLevel();
        sim.Step();
        var video = sim.Engine.Services.LocalVideo;
        Assert.Equal(1, video.InitializeCount);
        Assert.Equal("7654321", video.GameId);
        Assert.True(FirstSceneLoader.AdsInitialized);
        Assert.Equal(0, sim.Engine.Services.LocalSocial.InitCount); // those start only from the boot scene
    }

    [Fact]
    public void HidingTheGameStopsTimeAndShowingItRestartsAtNormalSpeed()
    {
        using var sim = FlowWorld.Start();
        var game = sim.Boot();
        // Slow motion is set first so that the last assertion can tell a return to 1 from a return
        // to the scale in force before hiding, 0.25.
        game.SetTimeScale(0.25f);
        sim.Engine.Services.LocalSocial.SetGameVisible(false);
        sim.Step();
        Assert.Equal(0f, sim.Engine.Time.TimeScale);
        sim.Engine.Services.LocalSocial.SetGameVisible(true);
        sim.Step();
        Assert.Equal(1f, sim.Engine.Time.TimeScale);
    }

    [Fact]
    public void SocialNetworkThatFailsToStartIsOnlyLogged()
    {
        using var sim = FlowWorld.Start();
        var settings = sim.Engine.Services.Settings;
        // Must be set before Boot, because the boot scene is what starts the social network.
        settings.SocialInitSucceeds = false;
        sim.Boot();
        sim.Step();
        Assert.True(sim.Log.Contains("Failed to Initialize the SocialNetwork SDK"));
        Assert.Equal(0, sim.Engine.Services.LocalSocial.ActivationCount);
    }

    [Fact]
    public void TheRunnerCannotMoveDuringTheTransitionAndCanOnTheFrameAfter()
    {
        // Quarter-second frames cut the one-second transition into four steps. Alpha is 1 - t, so
        // it reads 0.75 after the touch frame and 0 three frames later, and the fifth frame makes
        // the game active.
        using var sim = FlowWorld.Start(frameTime: 0.25f);
        var game = sim.Level(1);
        var ui = UIContainer.Instance!;
        sim.Hold();
        sim.Step(); // the touch: transition starts, t = 0.25
        Assert.False(ui.TapToPlayText!.GameObject.ActiveSelf);
        Assert.Equal(0.75f, ui.MapOverlay!.Alpha, 3);
        sim.Step(3); // t reaches 1 in the third of these frames
        // On the frame where t reaches 1 the overlay is already transparent, but the game is still
        // inactive. Activating the game and hiding the overlay object both wait for the next
        // frame.
        Assert.False(game.IsGameActive);
        Assert.Equal(0f, ui.MapOverlay.Alpha, 3);
        sim.Step();
        Assert.True(game.IsGameActive);
        Assert.False(ui.MapOverlay.GameObject.ActiveSelf);
        // Later touches start nothing more.
        sim.Release();
        // The released state gets a frame of its own, so the Hold below is a new touch and not the
        // first one continued.
        sim.Step();
        sim.Hold();
        sim.Step();
        Assert.True(game.IsGameActive);
        Assert.False(ui.TapToPlayText.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheTouchMakesThePlayCameraLiveInTheSameFrame()
    {
        using var sim = FlowWorld.Start();
        sim.Level(1);
        // Taken before the touch, because a lookup by name does not return inactive objects and
        // this camera is about to be switched off.
        var map = sim.Find("Map Camera")!;
        sim.Hold();
        sim.Step();
        Assert.False(map.ActiveSelf);
        Assert.NotNull(sim.Find("Play Camera"));
    }

    [Fact]
    public void FirstDeathOffersAContinueAfterTheDelayAndASecondDeathLoses()
    {
        using var sim = FlowWorld.Start(frameTime: 0.1f);
        var game = sim.Level(1);
        var ui = UIContainer.Instance!;
        PlayUntilActive(sim, game);

        game.GameOver();
        Assert.False(game.IsGameActive);
        // The offer comes 1.5 s after the death: still hidden at 1.4 s, shown one 0.1 s frame
        // later.
        sim.StepSeconds(1.4f);
        Assert.False(ui.ContinueCanvas!.IsShown);
        sim.StepSeconds(0.1f);
        Assert.True(ui.ContinueCanvas.IsShown);
        Assert.False(ui.LooseCanvas!.IsShown);

        // Takes effect within the call: the screen closes, the game is active and the runner has
        // respawned before another frame is stepped.
        game.ContinuePlaying();
        Assert.False(ui.ContinueCanvas.IsShown);
        Assert.True(game.IsGameActive);
        Assert.Equal(1, ActorController.Instance!.RespawnCount);

        // The same 1.5 s now lead to the losing screen, and the continue screen must stay hidden
        // because the one offer has been used.
        game.GameOver();
        sim.StepSeconds(1.5f);
        Assert.True(ui.LooseCanvas.IsShown);
        Assert.False(ui.ContinueCanvas.IsShown);
    }

    [Fact]
    public void EscapeRunsTheFireThenTheCutsceneExplodesAndTheWinScreenPays()
    {
        // Level 10 belongs to scene 5, the pair that start-up would open. The win screen at the
        // end therefore shows level 10's reward, 10 * 100 * 5 = 5000.
        using var sim = FlowWorld.Start(frameTime: 0.1f, level: 10);
        var game = sim.Level(5);
        var ui = UIContainer.Instance!;
        PlayUntilActive(sim, game);
        var fire = sim.Find<FireWalker>()!;
        var machine = sim.Find<Fusewick.Platform.Paths.SplineWalker>()!;
        Assert.False(sim.Find("Explosion") is not null); // hidden on creation

        game.OnRunAway();
        Assert.True(fire.IsWalking);
        Assert.True(machine.AutoStep);
        // The runner can no longer be found, yet the game stays active until the explosion. All
        // these changes happen inside OnRunAway, with no frame stepped.
        Assert.Null(sim.Find<ActorController>());
        Assert.True(game.IsGameActive);
        Assert.NotNull(sim.Find("Fire Camera"));

        // Calls the contact handler directly with a tagged object, so the test needs no real
        // collision. The fire goes out and its camera switches off before the next frame.
        fire.Touch(new Fusewick.Platform.Core.GameObject("Explosive") { Tag = "ExplodeTrigger" });
        Assert.False(fire.IsBurning);
        Assert.Null(sim.Find("Fire Camera"));
        sim.StepSeconds(1.1f); // the cut-scene's explosion signal at 1 s
        Assert.False(game.IsGameActive);
        Assert.Null(sim.Find("House 1"));
        Assert.Null(sim.Find("House 2"));
        Assert.NotNull(sim.Find("Explosion"));

        sim.StepSeconds(1f); // the cut-scene ends at 2 s
        // About 2.1 s have passed since the touch, just beyond the end of the cut-scene, and the
        // win screen is still held back. The following 1.5 s bring it up.
        Assert.False(ui.WinCanvas!.IsShown);
        sim.StepSeconds(1.5f);
        Assert.True(ui.WinCanvas.IsShown);
        Assert.Equal(5000, ui.WinCanvas.ShownReward);
        Assert.Equal((0.9f, 0f), ui.WinCanvas.ShownChest);
    }

    [Theory]
    [InlineData(1, 100, 0f, 0.1f)]
    [InlineData(9, 900, 0.8f, 0.9f)]
    [InlineData(10, 5000, 0.9f, 0f)]
    [InlineData(11, 1100, 0f, 0.1f)]
    [InlineData(20, 10000, 0.9f, 0f)]
    public void RewardsAndChestFollowTheLevel(int level, int reward, float start, float end)
    {
        using var sim = FlowWorld.Start(level: level);
        // Scene 1 is loaded for every case, so the results can only follow the stored level. The
        // reward is level * 100, times five at 10 and 20. The chest goes from (level - 1) % 10
        // tenths to level % 10 tenths, so level 10 runs from 0.9 to 0.
        var game = sim.Level(1);
        Assert.Equal(reward, game.GetCurLevelReward());
        Assert.Equal((start, end), game.GetChestProgress());
    }

    [Theory]
    [InlineData(false, 5000)]
    [InlineData(true, 25000)]
    public void CollectingPaysTheFinishedLevelAndAdvances(bool watchedVideo, int paid)
    {
        using var sim = FlowWorld.Start(level: 10);
        var game = sim.Level(5);
        // A non-zero balance shows that the reward is added and does not overwrite it. The payment
        // must use level 10 before the level advances, since level 11 would pay only 1100.
        // Watching the video multiplies 5000 by five.
        game.CurMoney = 7;
        if (watchedVideo) game.CollectAdMoneyAndLoadNext();
        else game.CollectFreeMoneyAndLoadNext();
        sim.Step();
        var next = sim.Find<GameManager>()!;
        Assert.NotSame(game, next);
        Assert.Equal(7 + paid, next.CurMoney);
        Assert.Equal(11, next.CurLevel);
        Assert.Equal(1, sim.Engine.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void ReloadKeepsLevelAndCoins()
    {
        using var sim = FlowWorld.Start(level: 3);
        var game = sim.Level(3);
        game.CurMoney = 250;
        game.ReloadLevel();
        sim.Step();
        var again = sim.Find<GameManager>()!;
        Assert.NotSame(game, again);
        // Read from the new manager, so level and coins must have outlived the scene that held the
        // old one.
        Assert.Equal((3, 250, 3), (again.CurLevel, again.CurMoney, sim.Engine.Scenes.ActiveScene.BuildIndex));
    }

    [Fact]
    public void DevelopmentAidsLogAndChangeProgress()
    {
        using var sim = FlowWorld.Start(level: 4);
        var game = sim.Level(4);
        game.GetMoney();
        game.GetMoney();
        Assert.Equal(100000, game.CurMoney);
        Assert.Equal(2, sim.Log.Count("Here, grab 50k!"));
        game.PrefsClear();
        Assert.True(sim.Log.Contains("All player preferences are cleared!"));
        // The same manager reports the defaults, level 1 and no coins, straight after the clear
        // and without a reload.
        Assert.Equal((1, 0), (game.CurLevel, game.CurMoney));
    }

    [Fact]
    public void SlowMotionToggles()
    {
        using var sim = FlowWorld.Start();
        var game = sim.Level(1);
        game.ToggleSlowMotion();
        Assert.Equal(0.25f, sim.Engine.Time.TimeScale);
        game.ToggleSlowMotion();
        Assert.Equal(1f, sim.Engine.Time.TimeScale);
        game.SetTimeScale(0.5f);
        // From 0.5 the toggle goes to 1, not to 0.25: only normal speed is slowed.
        game.ToggleSlowMotion();
        Assert.Equal(1f, sim.Engine.Time.TimeScale);
    }

    [Fact]
    public void CameraShakingSwitchesTheNoise()
    {
        using var sim = FlowWorld.Start();
        var game = sim.Level(1);
        var noise = sim.Engine.FindObject("Shake Camera");
        game.SetCameraShaking(true);
        var camera = FindInactive(sim, "Shake Camera").GetComponent<Fusewick.Platform.Cameras.CameraNoise>()!;
        Assert.True(camera.Enabled);
        game.SetCameraShaking(false);
        Assert.False(camera.Enabled);
        Assert.Null(noise); // an inactive object is not found by name, but its noise is still switched
    }

    [Fact]
    public void AdvancedProgressReachesThePrefsFileOnDisk()
    {
        var dir = Directory.CreateTempSubdirectory("fusewick-flow-");
        try
        {
            var path = Path.Combine(dir.FullName, PreferenceStore.FileName);
            // The block disposes the host before the file is read, so the assertions see what the
            // finished run left on disk.
            using (var sim = FlowWorld.Start(prefs: new FilePreferenceBackend(path, new Fusewick.Platform.Diagnostics.Log())))
            {
                var game = sim.Level(1);
                game.CollectFreeMoneyAndLoadNext();
                sim.Step();
            }
            var text = File.ReadAllText(path);
            // Replace adds the space that compact JSON lacks, so both layouts match. No level was
            // stored, so the run finished level 1, which pays 100 and advances to 2.
            Assert.Contains("\"LevelNum\": 2", text.Replace("\":2", "\": 2"));
            Assert.Contains("\"CurrentMoney\": 100", text.Replace("\":100", "\": 100"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Holds the touch until the start transition has made the game active, failing after 5 s, then
    /// releases it. A level scene must be loaded first.
    /// </summary>
    private static void PlayUntilActive(SimulationHost sim, GameManager game)
    {
        sim.Hold();
        Assert.True(sim.RunUntil(() => game.IsGameActive, 5f));
        sim.Release();
    }

    /// <summary>
    /// Scans the roots of the active scene, active or not, and returns the first with this exact
    /// name. Children are not searched, and a missing name throws.
    /// </summary>
    private static Fusewick.Platform.Core.GameObject FindInactive(SimulationHost sim, string name)
    {
        var scene = sim.Engine.Scenes.ActiveScene;
        for (int i = 0; i < scene.RootCount; i++)
            if (scene.GetRoot(i).Name == name) return scene.GetRoot(i);
        throw new InvalidOperationException(name);
    }
}
