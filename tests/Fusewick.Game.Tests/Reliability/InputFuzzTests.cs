using System.Numerics;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Services;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;
using Xunit.Abstractions;

namespace Fusewick.Game.Tests.Reliability;

/// <summary>
/// A monkey at the controls of the shipped game, starting on each level scene: holds and lets go
/// at random, clicks random points and the buttons on screen, opens and closes the shop, skips
/// videos, and now and then stalls the frame for two seconds or sends a frame of no time. The
/// game must log no exception, never get stuck (it is always on a result screen, waiting for the
/// first touch, in the shop, playable, or on its way to one of those), and the coins may change
/// only by a level's reward (once or five times) when the level advances, or by a hat's price.
/// </summary>
public class InputFuzzTests(ITestOutputHelper output)
{
    private const float FrameTime = 1f / 30f;
    private const float TransitionLimit = 60f;
    private const int HatCost = 5000;

    public static TheoryData<int> LevelScenes()
    {
        var data = new TheoryData<int>();
        for (int i = 1; i <= Levels.LevelWorld.LevelScenes().Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelScenes))]
    public void RandomInputNeverBreaksTheRulesOrTheGame(int buildIndex)
    {
        float budget = ReliabilityRun.Pick(quick: 40, full: 300);
        var random = new Random(7000 + buildIndex);
        var prefs = new MemoryPreferenceBackend();
        var data = new PreferenceData();
        int k = Levels.LevelWorld.LevelScenes().Count;
        data.SetInt("LevelNum", buildIndex + (k * random.Next(3)));
        data.SetInt("CurrentMoney", 12000);
        prefs.TrySave(data, out _);
        using var sim = SimulationHost.Start(new SimulationOptions { FrameTime = FrameTime, Preferences = prefs, Assemblies = [typeof(GameManager).Assembly] });
        var engine = sim.Engine;
        engine.Screen.Width = 540;
        engine.Screen.Height = 960;
        engine.Services.LocalVideo.Mode = (RewardedVideoMode)random.Next(4);
        sim.Load("scenes/boot.json");
        Assert.True(sim.RunUntil(() => GameManager.Instance is not null, 2f));

        var monkey = new Monkey(sim, random);
        var state = Progress.Read(engine.Prefs);
        float played = 0f, inTransition = 0f;
        int levelsSeen = 1, screensSeen = 0;
        GameManager? level = GameManager.Instance;
        bool wasOnScreen = false;
        // On some levels a careful player walks the runner to the end, so the win screen's buttons get their share of the clicks.
        AutoplayPilot? careful = null;
        while (played < budget)
        {
            double elapsed;
            if (careful is not null && !wasOnScreen && !careful.Done)
            {
                careful.Think();
                if (careful.WantsHold) { sim.Input.PointerPosition = careful.FingerPosition; sim.Hold(); }
                else sim.Release();
                elapsed = FrameTime;
            }
            else
            {
                elapsed = monkey.NextFrame();
            }
            engine.Frame(elapsed);
            engine.PostRender();
            played += (float)Math.Min(elapsed, engine.Time.MaximumDeltaTime);

            var now = Progress.Read(engine.Prefs);
            Assert.True(state.AllowsStep(now), $"coins or progress changed against the rules: {state} -> {now} (seed level {buildIndex}, {played:0.0} s in)");
            state = now;
            var faults = sim.Log.Entries.Where(e => e.Level == LogLevel.Error && e.Message != "Ads weren't ready!").Select(e => e.Message).ToList();
            Assert.True(faults.Count == 0, $"after {played:0.0} s: {string.Join("\n", faults.Take(3))}");

            var game = GameManager.Instance;
            if (!ReferenceEquals(game, level))
            {
                level = game;
                levelsSeen++;
                careful = random.Next(2) == 0 ? new AutoplayPilot() : null;
                careful?.Attach(engine);
            }
            var ui = UIContainer.Instance;
            bool onScreen = ui?.WinCanvas is { IsShown: true } || ui?.ContinueCanvas is { IsShown: true } || ui?.LooseCanvas is { IsShown: true };
            if (onScreen && !wasOnScreen) screensSeen++;
            wasOnScreen = onScreen;
            bool waitingForTouch = ui?.TapToPlayText is { } tap && tap.GameObject.ActiveSelf;
            bool playable = game is { IsGameActive: true } && ActorController.Instance is { } runner && runner.GameObject.ActiveInHierarchy;
            bool inShop = ShopWindow.Instance is { IsOpen: true };
            if (onScreen || waitingForTouch || playable || inShop) inTransition = 0f;
            else inTransition += (float)Math.Min(elapsed, engine.Time.MaximumDeltaTime);
            Assert.True(inTransition < TransitionLimit, $"stuck for {inTransition:0} s: no screen, not playable, not waiting for a touch (level {state.Level}, scene {engine.Scenes.ActiveScene.Name})");
        }
        sim.Release();
        output.WriteLine($"scene {buildIndex}: {played:0} s of random input, {levelsSeen} level loads, {screensSeen} result screens, {monkey.Clicks} clicks, {monkey.Stalls} stalls, coins {state.Coins}, hats {state.Hats}");
    }

    /// <summary>The player's progress as stored, and the steps the rules allow from it.</summary>
    private readonly record struct Progress(int Level, int Coins, int Hats)
    {
        public static Progress Read(PreferenceStore prefs)
            => new(prefs.GetInt("LevelNum", 1), prefs.GetInt("CurrentMoney", 0), prefs.GetInt("LastUnlockedHat", 1));

        public bool AllowsStep(Progress next)
        {
            if (next.Level != Level && next.Level != Level + 1) return false;
            if ((Hats & ~next.Hats) != 0) return false;
            int bought = System.Numerics.BitOperations.PopCount((uint)(next.Hats & ~Hats));
            long change = (long)next.Coins - Coins + ((long)bought * HatCost);
            if (next.Level == Level) return change == 0;
            long reward = (Level % 10 == 0 ? 500L : 100L) * Level;
            return change == 0 || change == reward || change == 5 * reward;
        }
    }

    /// <summary>Decides the input and the frame time of each coming frame.</summary>
    private sealed class Monkey(SimulationHost sim, Random random)
    {
        private int _framesLeft;
        private int _stillFrames;
        private Action? _then;
        private readonly List<Button> _buttons = new();

        public int Clicks { get; private set; }
        public int Stalls { get; private set; }

        public double NextFrame()
        {
            if (_stillFrames > 0)
            {
                _stillFrames--;
                return 0.0;
            }
            if (_framesLeft > 0)
            {
                _framesLeft--;
                if (_framesLeft == 0) _then?.Invoke();
                return FrameTime;
            }
            int roll = random.Next(100);
            switch (roll)
            {
                case < 30:
                    Press(RandomPoint(), random.Next(1, 90));
                    break;
                case < 45:
                    sim.Release();
                    _framesLeft = random.Next(1, 60);
                    break;
                case < 65:
                    Click(RandomPoint());
                    break;
                case < 85:
                    if (RandomButtonCentre() is { } centre) Click(centre);
                    break;
                case < 89:
                    ToggleShop();
                    break;
                case < 92:
                    if (sim.Engine.Services.LocalVideo.CanSkip) sim.Engine.Services.LocalVideo.Skip();
                    break;
                case < 95:
                    Stalls++;
                    return 2.0;
                default:
                    // A few frames in which no time passes.
                    _stillFrames = random.Next(0, 4);
                    return 0.0;
            }
            return FrameTime;
        }

        private void Press(Vector2 at, int frames)
        {
            sim.Input.PointerPosition = at;
            sim.Hold();
            _framesLeft = frames;
            _then = sim.Release;
        }

        private void Click(Vector2 at)
        {
            Clicks++;
            Press(at, 1);
        }

        private void ToggleShop()
        {
            var shop = ShopWindow.Instance;
            if (shop is null) return;
            // The shop is for before play, where its button is.
            if (shop.IsOpen) shop.SetWindowState(false);
            else if (GameManager.Instance is { IsGameActive: false } && UIContainer.Instance?.TapToPlayText is { } tap && tap.GameObject.ActiveSelf) shop.SetWindowState(true);
        }

        private Vector2 RandomPoint() => new(random.Next(sim.Engine.Screen.Width), random.Next(sim.Engine.Screen.Height));

        private Vector2? RandomButtonCentre()
        {
            _buttons.Clear();
            sim.Engine.FindObjectsByType(_buttons);
            if (_buttons.Count == 0) return null;
            var button = _buttons[random.Next(_buttons.Count)];
            var rect = button.GetComponent<UiRect>();
            return rect is null || rect.LaidOutFrame < 0 ? null : rect.ScreenRect.Center;
        }
    }
}
