/*
 * Starts the game on content in which one scene or template is broken, then checks which scene
 * becomes active, what level number and coins the player keeps, and what is logged. Each test
 * gives content.With the broken text and a callback, and the game runs inside that callback. Start
 * builds the simulation on preferences held in memory, so a test can begin at any level without
 * playing up to it. A broken scene changes where a level is played, but not the level number or
 * its reward.
 */
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Reliability;

/// <summary>What the game does when a scene of its build cannot be loaded.</summary>
public class LevelFallbackTests(ContentCopy content) : IClassFixture<ContentCopy>
{
    /// <summary>
    /// Parses as JSON but names a component type that does not exist, so the load fails on object x
    /// with a message the tests can match, not with a syntax error.
    /// </summary>
    private const string Broken = "{ \"objects\": [ { \"id\": \"x\", \"components\": [ { \"type\": \"NoSuchComponent\" } ] } ] }";

    private SimulationHost Start(int level, int coins = 0)
    {
        var prefs = new MemoryPreferenceBackend();
        var data = new PreferenceData();
        data.SetInt(GameManager.LevelNumString, level);
        data.SetInt(GameManager.CurrentMoneyString, coins);
        prefs.TrySave(data, out _);
        var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = content.Root, FrameTime = 1f / 30f, Preferences = prefs, Assemblies = [typeof(GameManager).Assembly] });
        // The returned object is not needed here. The call comes before any scene is loaded, and
        // tests ask Of for the same engine later to read what broke.
        LevelFallback.Of(sim.Engine);
        return sim;
    }

    [Fact]
    public void ABrokenLevelSceneIsSkippedForTheNextAndTheLevelNumberStays()
    {
        content.With("scenes/level03.json", Broken, () =>
        {
            using var sim = Start(level: 3);
            sim.Engine.Scenes.LoadScene(0);
            Assert.True(sim.RunUntil(() => GameManager.Instance is not null, 2f));

            Assert.Equal("scenes/level04.json", sim.Engine.Scenes.ActiveScene.Path);
            Assert.Equal(3, GameManager.Instance!.CurLevel);
            // The reward follows the level number and not the scene: level 3 pays 3 * 100 although
            // level04.json is the active scene.
            Assert.Equal(300, GameManager.Instance.GetCurLevelReward());
            Assert.True(sim.Log.Contains("content/scenes/level03.json: object 'x', NoSuchComponent:"));
            Assert.True(sim.Log.Contains("[LevelFallback] content/scenes/level03.json could not be loaded; level 3 is played in content/scenes/level04.json instead;"));
            Assert.Equal(new[] { 3 }, LevelFallback.Of(sim.Engine).BrokenScenes);
        });
    }

    [Fact]
    public void ALevelWhoseVariantListIsEmptyIsRefusedWithItsPlaceAndSkipped()
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(content.Source, "scenes/level05.json")))!;
        // The first container found is emptied and the id of its object kept, so that the expected
        // log line can name it.
        string? id = null;
        foreach (var entry in root["objects"]!.AsArray())
            foreach (var component in entry!["components"]?.AsArray() ?? [])
                if (component!["type"]!.GetValue<string>() == nameof(ChangingObjectContainer) && id is null)
                {
                    component["Objects"] = new System.Text.Json.Nodes.JsonArray();
                    id = entry["id"]!.GetValue<string>();
                }
        // Without such a container the scene would be unchanged and the checks below would test
        // nothing.
        Assert.NotNull(id);
        content.With("scenes/level05.json", root.ToJsonString(), () =>
        {
            using var sim = Start(level: 5);
            sim.Engine.Scenes.LoadScene(0);
            Assert.True(sim.RunUntil(() => GameManager.Instance is not null, 2f));

            Assert.True(sim.Log.Contains($"content/scenes/level05.json: object '{id}', ChangingObjectContainer.Objects: must be given"));
            Assert.Equal("scenes/level06.json", sim.Engine.Scenes.ActiveScene.Path);
            Assert.Equal(5, GameManager.Instance!.CurLevel);
        });
    }

    [Fact]
    public void CollectingOnTheWinScreenPaysOnceWhenTheNextLevelIsBroken()
    {
        content.With("scenes/level03.json", Broken, () =>
        {
            using var sim = Start(level: 2, coins: 1000);
            sim.Load("scenes/level02.json");
            // Kept from before the collect, so the old manager can be checked as destroyed after
            // Instance has moved on to the new one.
            var game = GameManager.Instance!;
            game.CollectFreeMoneyAndLoadNext();
            sim.Step();

            // The level scene after the broken one is in place at once: the old win screen never gets another frame.
            Assert.Equal("scenes/level04.json", sim.Engine.Scenes.ActiveScene.Path);
            Assert.True(game.IsDestroyed);
            var next = GameManager.Instance!;
            // Level 2 pays 2 * 100 on top of 1000. A second payment, caused by the extra scene
            // load, would show as a higher total.
            Assert.Equal(1200, next.CurMoney);
            Assert.Equal(3, next.CurLevel);
        });
    }

    [Fact]
    public void ABrokenBootSceneOpensThePlayersLevelDirectly()
    {
        content.With("scenes/boot.json", "{ \"objects\": [", () =>
        {
            using var sim = Start(level: 8);
            sim.Engine.Scenes.LoadScene(0);
            sim.Step();

            // Level 8 opens the scene the level rotation gives it in this build.
            var build = sim.Engine.Content.BuildList;
            // More than two entries means at least two level scenes beside the boot scene at index
            // 0, so the rotation has a choice to make.
            Assert.True(build.Count > 2);
            Assert.Equal(build[LevelRotation.BuildIndexForLevel(8, build.Count)], sim.Engine.Scenes.ActiveScene.Path);
            Assert.NotNull(GameManager.Instance);
            Assert.True(sim.Log.Contains("content/scenes/boot.json: not valid JSON"));
        });
    }

    [Fact]
    public void WhenNoLevelSceneLoadsTheErrorScreenShowsAndTheGameRunsOnQuietly()
    {
        // Every level uses the shop, so a broken shop breaks them all.
        content.With("templates/ShopUi.json", Broken, () =>
        {
            using var sim = Start(level: 1);
            sim.Engine.Scenes.LoadScene(0);
            sim.Step(3);
            var fallback = LevelFallback.Of(sim.Engine);

            Assert.True(fallback.ShowedErrorScreen);
            Assert.Equal(LevelFallback.ErrorSceneName, sim.Engine.Scenes.ActiveScene.Name);
            // The boot scene is the one entry that does not count as broken, hence the minus 1.
            Assert.Equal(sim.Engine.Content.BuildList.Count - 1, fallback.BrokenScenes.Count);
            var labels = new List<Fusewick.Platform.UI.Label>();
            sim.Engine.FindObjectsByType(labels);
            Assert.Contains(labels, l => l.Text == "Something went wrong");
            // Errors are counted with the error screen up and again three seconds later. An equal
            // count shows that failed loads are not logged over and over.
            int errors = sim.Log.CountLevel(LogLevel.Error);
            sim.Hold();
            sim.StepSeconds(3f);
            Assert.Equal(errors, sim.Log.CountLevel(LogLevel.Error));
        });
    }
}
