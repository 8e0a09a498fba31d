/*
 * Writes preference files that are damaged, flipped by one bit or filled with extreme numbers, and
 * checks what is kept of them and how the game plays on. The bit-flip test calls the file backend
 * alone; the others write the file first, open the game on it with Start and reach a playable
 * level with Boot. Messages from the storage code go to _storageLog, apart from the simulation's
 * own log. Expected coin totals rest on one rule: a level pays 100 times its number, up to
 * int.MaxValue.
 */
using System.Text;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;
using Xunit.Abstractions;

namespace Fusewick.Game.Tests.Reliability;

/// <summary>
/// The shipped game started on a prefs file that is damaged, hand-edited or left by an old
/// build: it must start, play, pay by the rules and save a sound file again. What was chosen for
/// values no real game makes: a level below 1 plays as level 1, a negative coin total reads as
/// 0, and at the last level number (int.MaxValue) the reward and the coin total stop at
/// int.MaxValue and the level is played again instead of wrapping to a negative number.
/// </summary>
public sealed class PrefsMutationTests(ITestOutputHelper output) : IDisposable
{
    private const float FrameTime = 1f / 30f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has an empty folder
    /// and cannot count files that another one set aside.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("fusewick-prefs-").FullName;
    /// <summary>
    /// Given to the backend made in Start, so the message about a moved file is looked for here and
    /// not in sim.Log.
    /// </summary>
    private readonly CaptureLogSink _storageLog = new();

    private string PrefsFile => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>
    /// Recursive, because the folder can still hold the saved file, its .bak copy and files set
    /// aside.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// In the truncated row, 17 is complete before the cut and is kept, while the coin entry has no
    /// value and reads as 0. Collecting then pays 1700 and stores level 18.
    /// </summary>
    public static TheoryData<string, string, int, int> DamagedFiles => new()
    {
        // what, content, level played, coins kept: the sound values stay, the damaged ones go
        { "garbage", "\u0001\u00ff not json at all \u0000", 1, 0 },
        { "truncated", "{\"version\":1,\"ints\":{\"LevelNum\":17,\"CurrentMo", 17, 0 },
        { "empty", "", 1, 0 },
        { "wrong value type", "{\"version\":1,\"ints\":{\"LevelNum\":\"17\",\"CurrentMoney\":5000},\"strings\":{}}", 1, 5000 },
        { "number too large for an int", "{\"version\":1,\"ints\":{\"LevelNum\":99999999999},\"strings\":{}}", 1, 0 },
        { "fractional level", "{\"version\":1,\"ints\":{\"LevelNum\":2.5},\"strings\":{}}", 1, 0 },
        { "ints is a list", "{\"version\":1,\"ints\":[1,2,3],\"strings\":{}}", 1, 0 },
        { "unknown version", "{\"version\":7,\"ints\":{\"LevelNum\":4},\"strings\":{}}", 1, 0 },
        { "a lone surrogate in a key", "{\"version\":1,\"ints\":{\"\\ud800\":3,\"LevelNum\":6,\"CurrentMoney\":40}}", 6, 40 },
        { "the level as text beside a good one", "{\"version\":1,\"ints\":{\"LevelNum\":3},\"strings\":{\"LevelNum\":\"three\"}}", 3, 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsKeptAsideAndTheGamePlaysOnWhatWasSoundAndSavesAgain(string what, string content, int level, int coins)
    {
        // Written without a byte order mark, so the file holds just the text of the row. The row
        // with empty text becomes a file of zero bytes, which counts as damaged too.
        File.WriteAllText(PrefsFile, content, new UTF8Encoding(false));

        // The block closes the game before the files are examined, since closing writes what is
        // still unsaved.
        using (var sim = Start())
        {
            var game = Boot(sim);
            Assert.Equal(level, game.CurLevel);
            Assert.Equal(coins, game.CurMoney);
            game.CollectFreeMoneyAndLoadNext();
            sim.Step(2);
            AssertNoFaults(sim);
        }

        // Exactly one file may be set aside: the save made after the recovery must not produce
        // another.
        var aside = Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(_storageLog.Contains("moved it to"), what);
        var saved = Reopen();
        Assert.Equal(level + 1, saved.GetInt("LevelNum"));
        // The pay is for the level that was played. In the row with the wrong value type that is
        // level 1, so 5000 coins become 5100.
        Assert.Equal(coins + (100 * level), saved.GetInt("CurrentMoney"));
    }

    [Fact]
    public void OneBitFlippedAnywhereInASavedFileNeverStopsTheStartAndTheLastGoodCopyRestoresIt()
    {
        var original = new Dictionary<string, int> { ["LevelNum"] = 23, ["CurrentMoney"] = 48210, ["LastUnlockedHat"] = 0b1011, ["CurHatNum"] = 3 };
        Write(original, new Dictionary<string, string> { ["Halvery.Pendlecrest.Note"] = "{\"seen\":true}" });
        var bytes = File.ReadAllBytes(PrefsFile);
        // A single save is expected to leave this copy as well. Its bytes are held in memory
        // because each round puts both files back.
        var copy = File.ReadAllBytes(PrefsFile + ".bak");
        // The seed is part of the failure messages, so a random run can be repeated with the same
        // bits.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        // A quick run draws 300 bits at random, with repeats possible; a full run has one round
        // for each bit of the file, taken in order.
        int flips = ReliabilityRun.Pick(quick: 300, full: bytes.Length * 8);
        int rejected = 0;
        for (int n = 0; n < flips; n++)
        {
            int bit = ReliabilityRun.Full ? n : random.Next(bytes.Length * 8);
            var flipped = (byte[])bytes.Clone();
            // Bit 19, for example, lies in byte 2 (19 / 8) and has the mask 1 << 3 = 8.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            // With no set-aside file at the start of a round, the count after loading tells
            // whether this very flip was noticed.
            foreach (var aside in Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*")) File.Delete(aside);
            File.WriteAllBytes(PrefsFile, flipped);
            File.WriteAllBytes(PrefsFile + ".bak", copy);
            var capture = new CaptureLogSink();

            var loaded = new FilePreferenceBackend(PrefsFile, new Log(capture)).Load();

            var context = $"seed {seed}, bit {bit}";
            if (Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*").Length == 1)
            {
                rejected++;
                // A noticed flip logs one error, and the original values must all come back, since
                // the .bak copy was not flipped.
                Assert.True(capture.CountLevel(LogLevel.Error) == 1, context);
                foreach (var (key, value) in original) Assert.True(loaded.TryGetInt(key, out int got) && got == value, $"{context}: {key}");
            }
            else
            {
                // Read as sound: then it is what an independent reader makes of the file.
                Assert.True(capture.Entries.Count == 0, context);
                // Some flips leave valid JSON: the digit 2 is 0x32, so flipping its lowest bit
                // gives 3 and turns level 23 into 33. The loader must then return the numbers the
                // file now holds, not the original ones.
                var independent = System.Text.Json.Nodes.JsonNode.Parse(flipped)!["ints"]!.AsObject();
                Assert.Equal(independent.Count, loaded.Ints.Count);
                foreach (var (key, value) in independent) Assert.True(loaded.TryGetInt(key, out int got) && got == (int)value!, $"{context}: {key}");
            }
        }
        // Guards against a run in which no flip was noticed, as the checks on recovery would then
        // never have been made.
        Assert.True(rejected > 0, $"seed {seed}: no flip was noticed");
        output.WriteLine($"{flips} one-bit flips of a {bytes.Length}-byte file: {rejected} noticed, set aside and restored from the last good copy, {flips - rejected} read as a sound file (a digit or a letter of a name changed); seed {seed}");
    }

    /// <summary>
    /// These files are well formed and only their numbers are odd. For coins near the limit, level
    /// 9 pays 900, but int.MaxValue - 10 + 900 does not fit an int, so the total stops at
    /// int.MaxValue.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> StoredValues => new()
    {
        // what, stored level, stored coins, level played, reward shown, coins after collecting
        { "the last level number", int.MaxValue, 0, int.MaxValue, int.MaxValue, int.MaxValue },
        { "a chest level near the limit", 2147483640, 7, 2147483640, int.MaxValue, int.MaxValue },
        { "the level before the last", int.MaxValue - 1, 1000, int.MaxValue - 1, int.MaxValue, int.MaxValue },
        { "coins near the limit", 9, int.MaxValue - 10, 9, 900, int.MaxValue },
        { "level 0", 0, 50, 1, 100, 150 },
        { "a negative level", -42, 50, 1, 100, 150 },
        { "the smallest int as the level", int.MinValue, 0, 1, 100, 100 },
        { "negative coins", 3, -500, 3, 300, 300 },
        { "the smallest int as coins", 3, int.MinValue, 3, 300, 300 },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void OddStoredNumbersPlayAndPaySensibly(string what, int storedLevel, int storedCoins, int level, int reward, int coinsAfter)
    {
        Write(new Dictionary<string, int> { ["LevelNum"] = storedLevel, ["CurrentMoney"] = storedCoins });
        using var sim = Start();
        var game = Boot(sim);
        // Build index 0 is the boot scene, which leaves k level scenes. Levels beyond k start
        // over: if k were 10, level 23 would play index (22 % 10) + 1 = 3.
        int k = sim.Engine.Scenes.SceneCountInBuildSettings - 1;
        Assert.Equal(level, game.CurLevel);
        Assert.Equal((int)((((long)level - 1) % k) + 1), sim.Engine.Scenes.ActiveScene.BuildIndex);

        game.LevelComplete();
        var win = UIContainer.Instance!.WinCanvas!;
        Assert.True(sim.RunUntil(() => win.IsShown, 5f), what);
        sim.StepSeconds(3f);
        Assert.Equal(reward, win.ShownReward);
        var labels = new List<Label>();
        win.GameObject.GetComponentsInChildren(labels, includeInactive: true);
        Assert.Contains(labels, l => l.Text == "LEVEL " + level);
        Assert.Contains(labels, l => l.Text == "+" + reward);
        var (start, end) = game.GetChestProgress();
        // Both ends of the chest bar must stay in this range for the huge levels too.
        Assert.InRange(start, 0f, 0.9f);
        Assert.InRange(end, 0f, 0.9f);

        win.CollectFreeMoneyAndLoadNext();
        sim.Step(2);
        AssertNoFaults(sim);
        // Collecting loads another scene with a manager of its own, so the new totals are read
        // from Instance and not from game.
        var next = GameManager.Instance!;
        Assert.Equal(coinsAfter, next.CurMoney);
        Assert.Equal(level == int.MaxValue ? int.MaxValue : level + 1, next.CurLevel);
        Assert.True(next.CurLevel >= 1 && next.CurMoney >= 0);
    }

    [Fact]
    public void OddHatRecordsOpenTheShopAndTheRunnerStillWearsAHat()
    {
        // Every bit set (hats beyond the catalogue), a picked hat that does not exist, and text where a number belongs.
        Write(new Dictionary<string, int> { ["LevelNum"] = 5, ["CurrentMoney"] = 20000, ["LastUnlockedHat"] = -1, ["CurHatNum"] = 999 },
            new Dictionary<string, string> { ["LevelNum"] = "oops" });
        using var sim = Start();
        var game = Boot(sim);
        // The text was stored under LevelNum after the number 5, so no usable level is left and
        // play starts at level 1.
        Assert.Equal(1, game.CurLevel);
        var shop = ShopWindow.Instance!;
        shop.SetWindowState(true);
        sim.Step();
        shop.Cells[1].ItemButton!.Click();
        sim.Step();
        shop.SetWindowState(false);
        sim.Step(3);

        // The value -1 has all 32 bits set, which marks hat 1 as unlocked. Clicking it replaces
        // the unknown hat 999 and costs nothing, so the coins stay at 20000.
        Assert.Equal(1, shop.CurHatNum);
        Assert.Equal(20000, game.CurMoney);
        Assert.NotNull(shop.GetSelectedHat());
        // Closing the shop must leave the game running at normal speed.
        Assert.Equal(1f, sim.Engine.Time.TimeScale);
        Assert.DoesNotContain(sim.Log.Entries, e => e.Level == LogLevel.Error);
    }

    private SimulationHost Start()
    {
        var sim = SimulationHost.Start(new SimulationOptions
        {
            FrameTime = FrameTime,
            Preferences = new FilePreferenceBackend(PrefsFile, new Log(_storageLog)),
            Assemblies = [typeof(GameManager).Assembly],
        });
        sim.Engine.Screen.Width = 540;
        sim.Engine.Screen.Height = 960;
        return sim;
    }

    /// <summary>
    /// The boot scene opens the level by itself, so this waits up to two simulated seconds for the
    /// manager to appear and then steps once more before a test uses it.
    /// </summary>
    private static GameManager Boot(SimulationHost sim)
    {
        sim.Load("scenes/boot.json");
        Assert.True(sim.RunUntil(() => GameManager.Instance is not null, 2f), "no level opened");
        sim.Step();
        return GameManager.Instance!;
    }

    /// <summary>
    /// Saves through the game's own backend, so the file has the form of a real save, .bak copy
    /// included. Numbers are set before texts, so for a key given in both, the text is set last.
    /// </summary>
    private void Write(Dictionary<string, int> ints, Dictionary<string, string>? strings = null)
    {
        var data = new PreferenceData();
        foreach (var (key, value) in ints) data.SetInt(key, value);
        foreach (var (key, value) in strings ?? []) data.SetString(key, value);
        Assert.True(new FilePreferenceBackend(PrefsFile, new Log()).TrySave(data, out _));
    }

    /// <summary>
    /// A new backend and a new store, so the values come from the disk and not from what the closed
    /// game held in memory.
    /// </summary>
    private PreferenceStore Reopen() => new(new FilePreferenceBackend(PrefsFile, new Log()), new Log());

    /// <summary>
    /// Fails only on errors whose message contains "Exception"; other error entries are let
    /// through.
    /// </summary>
    private static void AssertNoFaults(SimulationHost sim)
        => Assert.DoesNotContain(sim.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Exception", StringComparison.Ordinal));
}
