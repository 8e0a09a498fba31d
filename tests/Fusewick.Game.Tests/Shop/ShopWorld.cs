/*
 * Builds the scene that shop tests run in and gives them short reads of its state. Start writes a
 * ShopRig's values into a preference store, starts a simulation on that store, loads the JSON from
 * Scene and steps one frame. The extension methods then read the live ShopWindow, its cells and
 * the runner, while Money, Bought and SelectedNum read the engine's preferences under the same
 * keys that Start wrote. The test that calls Start owns the returned host.
 */
using System.Numerics;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Shop;

/// <summary>What a shop test scene starts with: the stored progress and the catalogue.</summary>
internal sealed record ShopRig
{
    /// <summary>
    /// Null leaves the stored key untouched, so a new store has no such key and a reused one keeps
    /// its progress. Zero counts as a value and is written.
    /// </summary>
    public int? Level { get; init; }
    public int? Money { get; init; }
    public int? Bought { get; init; }
    public int? Selected { get; init; }
    /// <summary>Catalogue size, of the fixture's ShopTestHat0..11 (more than 12 repeats them).</summary>
    public int Hats { get; init; } = 10;
    public float FrameTime { get; init; } = 0.05f;
    /// <summary>Keep the same store across two simulations to test a restart.</summary>
    public MemoryPreferenceBackend? Prefs { get; init; }
}

/// <summary>A level-like scene on the shop fixture: the game flow, the shop screen and a runner with a hat mount.</summary>
internal static class ShopWorld
{
    /// <summary>
    /// These three repeat the colours that Scene writes into the ShopWindow overrides, so that a
    /// cell's Tint can be compared with them. Change both places together.
    /// </summary>
    public static readonly Color Unlocked = Color.Parse("#F0F0F0FF");
    public static readonly Color Locked = Color.Parse("#404080FF");
    public static readonly Color Selected = Color.Parse("#FFD040FF");

    public static SimulationHost Start(ShopRig rig)
    {
        var prefs = rig.Prefs ?? new MemoryPreferenceBackend();
        var data = prefs.Load();
        // Seeding has to happen before the host starts, because the simulation is handed this
        // store and the first step already lets the runner read the selected hat.
        if (rig.Level is { } level) data.SetInt("LevelNum", level);
        if (rig.Money is { } money) data.SetInt("CurrentMoney", money);
        if (rig.Bought is { } bought) data.SetInt("LastUnlockedHat", bought);
        if (rig.Selected is { } selected) data.SetInt("CurHatNum", selected);
        prefs.TrySave(data, out _);
        var sim = SimulationHost.Start(new SimulationOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "shop"),
            FrameTime = rig.FrameTime,
            Preferences = prefs,
            Assemblies = [typeof(GameManager).Assembly],
        });
        sim.LoadText(Scene(rig.Hats));
        // A missing window is reported here with the engine's log, which names the cause;
        // otherwise Shop would hand out null and fail later. The messages are gathered before the
        // host is disposed.
        if (sim.Find<ShopWindow>() is null)
        {
            var log = string.Join("\n", sim.Log.Entries.Select(e => e.Message));
            sim.Dispose();
            Assert.Fail($"the shop scene did not load:\n{log}");
        }
        sim.Step(); // Start callbacks: the runner takes its model and the selected hat
        return sim;
    }

    public static string Scene(int hats)
    {
        // The index wraps at 12, so 14 hats give items 0..11 and then 0 and 1 again, and 0 hats
        // give an empty array.
        var items = string.Join(", ", Enumerable.Range(0, hats).Select(i => $"{{ \"asset\": \"ShopTestHat{i % 12}Item\" }}"));
        return $$"""
        { "objects": [
          { "id": "game", "name": "Game", "components": [ { "type": "GameManager", "_mapTransitionDuation": 1 } ] },
          { "id": "shop", "template": "ShopTestUi", "overrides": [ { "type": "ShopWindow", "_shopItem": [ {{items}} ],
            "_unlockedColor": "#F0F0F0FF", "_lockedColor": "#404080FF", "_selectedColor": "#FFD040FF", "_lockSprite": { "asset": "ShopTestLock" } } ] },
          { "id": "path", "name": "Path", "components": [ { "type": "Spline", "_points": [ { "position": [0, 0, 0] }, { "position": [0, 0, -40] } ] } ] },
          { "id": "variants", "name": "Variants", "components": [ { "type": "ChangingObjectContainer", "Objects": [ { "ref": "path" } ] } ] },
          { "id": "runner", "name": "Runner", "components": [
            { "type": "ActorController", "StartTime": 0, "_spawnDelay": 0.1,
              "_modelTemplate": { "template": "ShopTestRunnerModel" }, "_splines": { "ref": "variants" }, "_walker": { "ref": "runner" },
              "_fusewickTemplate": { "template": "ShopTestPowder" } },
            { "type": "SplineWalker", "speed": 4, "_autoStep": false },
            { "type": "CapsuleCollider", "_radius": 0.3, "_height": 1.6, "_center": [0, 0.8, 0] } ] }
        ] }
        """;
    }

    public static ShopWindow Shop(this SimulationHost sim) => sim.Find<ShopWindow>()!;

    public static ShopItemContainer Cell(this SimulationHost sim, int num) => sim.Shop().Cells[num];

    public static string? Price(this ShopItemContainer cell) => cell.PriceLabel?.Text;

    public static bool TagShown(this ShopItemContainer cell) => cell.DisableIfUnlocked is { ActiveSelf: true };

    public static Color Tint(this ShopItemContainer cell) => cell.RecolorImgs[0].Color;

    public static int Money(this SimulationHost sim) => sim.Engine.Prefs.GetInt("CurrentMoney", 0);

    /// <summary>
    /// Falls back to 1 when the key is absent, where Money and SelectedNum fall back to 0.
    /// </summary>
    public static int Bought(this SimulationHost sim) => sim.Engine.Prefs.GetInt("LastUnlockedHat", 1);

    public static int SelectedNum(this SimulationHost sim) => sim.Engine.Prefs.GetInt("CurHatNum", 0);

    /// <summary>The names of what hangs from the runner's hat mount (the worn hat, once the frame has ended).</summary>
    public static List<string> WornHats(this SimulationHost sim)
    {
        var names = new List<string>();
        // A missing runner, model or mount gives an empty list, the same result as a mount without
        // a hat.
        var mount = sim.Find<ActorController>()?.GetComponentInChildren<CharacterContainer>()?.HatAnimator?.Transform;
        if (mount is null) return names;
        for (int i = 0; i < mount.ChildCount; i++) names.Add(mount.GetChild(i).GameObject.Name);
        return names;
    }
}
