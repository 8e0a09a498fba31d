using System.Text.Json;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Storage;
using Xunit.Abstractions;

namespace Fusewick.Desktop.Tests.Reliability;

/// <summary>
/// The real game, playing levels, collecting coins and buying hats without a window, is killed
/// at random moments; after every kill the prefs file must parse and hold a state the game really
/// saved, never a mix of two and never older than the last save it finished. Each run starts
/// from the file the last one left, so the progress piles up as a player's would. Before every
/// run links are planted where the game writes (its temporary files, the service log, the lock
/// file), pointing out of the data folder: what they point to must never change.
/// </summary>
public class SaveKillTests(ITestOutputHelper output)
{
    private const string Level = "LevelNum";
    private const string Money = "CurrentMoney";
    private const string Hats = "LastUnlockedHat";
    private const string Pick = "CurHatNum";
    private const int HatCost = 5000;

    [Fact]
    public void KilledAtRandomMomentsThePrefsFileAlwaysHoldsAStateThatWasReallySaved()
    {
        int kills = ReliabilityRun.Pick(quick: 6, full: 60);
        int seed = Environment.TickCount;
        var random = new Random(seed);
        var dir = Directory.CreateTempSubdirectory("fusewick-kill-");
        var outside = Directory.CreateTempSubdirectory("fusewick-kill-outside-");
        try
        {
            var victims = new[] { PreferenceStore.FileName + ".tmp", PreferenceStore.FileName + ".bak.tmp", Platform.Services.ServiceEventLog.FileName }
                .Select(name => (Link: Path.Combine(dir.FullName, name), Target: Path.Combine(outside.FullName, name))).ToList();
            foreach (var (_, target) in victims) File.WriteAllText(target, "precious");
            var lockTarget = Path.Combine(outside.FullName, "lock-made-elsewhere");
            var file = Path.Combine(dir.FullName, PreferenceStore.FileName);
            // Coins for a few hats up front, so the shop is in the loop from the first level.
            var seeded = new PreferenceStore(new FilePreferenceBackend(file, new Log()), new Log());
            seeded.SetInt(Level, 21);
            seeded.SetInt(Money, 30000);
            seeded.Flush();

            var state = ReadStrict(file);
            var first = state;
            int inFlight = 0, landed = 0, survived = 0, saves = 0;
            for (int kill = 0; kill < kills; kill++)
            {
                // Half the kills land at a random moment, half right after a save was announced
                // (most likely while it is being written).
                bool onSave = random.Next(2) == 0;
                int saveToKillAt = random.Next(1, 5);
                var delay = TimeSpan.FromSeconds(0.3 + (random.NextDouble() * 2.7));
                int seen = 0;
                foreach (var (link, target) in victims) Plant(link, target);
                Plant(Path.Combine(dir.FullName, DataFolderLock.FileName), lockTarget);
                using var game = HeadlessGame.Start(dir.FullName, ["--buy-hats"],
                    onSave ? line => line.StartsWith(SaveReporter.SavingPrefix, StringComparison.Ordinal) && Interlocked.Increment(ref seen) == saveToKillAt : null);
                if (onSave) Assert.True(game.WaitForStopLine(TimeSpan.FromSeconds(90)), $"no save announced in time\n{game.Output}");
                else Thread.Sleep(delay);
                bool exitedByItself = game.HasExited;
                game.KillAndWait();

                var context = $"seed {seed}, kill {kill + 1}";
                var run = Announcements.Read(game.Lines);
                Assert.DoesNotContain(game.Lines, l => l.Contains("Another Fusewick is already running", StringComparison.Ordinal));
                Assert.False(exitedByItself && game.ExitCode != 0, $"{context}: the game ended by itself with {game.ExitCode}\n{game.Output}");

                var after = ReadStrict(file);
                // Every state the run announced follows from the one before by the game's rules.
                var previous = state;
                foreach (var announced in run.States)
                {
                    AssertFollowsByTheRules(previous, announced, context);
                    previous = announced;
                }
                int match = run.States.FindLastIndex(s => SameState(s, after));
                if (run.States.Count == 0 || run.LastFinished < 0)
                {
                    // Nothing finished saving: the file is the one the run started from, or the save in flight.
                    Assert.True(SameState(after, state) || match >= 0, $"{context}: the file holds a state that was never saved: {Describe(after)}");
                }
                else
                {
                    Assert.True(match >= run.LastFinished, $"{context}: the file holds {Describe(after)}, not the last finished save {Describe(run.States[run.LastFinished])} or a later one");
                }
                if (run.States.Count > run.LastFinished + 1)
                {
                    // Killed between announcing a save and reporting it done.
                    inFlight++;
                    if (match == run.States.Count - 1) landed++;
                }
                saves += run.States.Count;
                survived++;
                state = after;
            }

            Assert.True(Get(state, Level, 1) > Get(first, Level, 1), "no level was finished in any run");
            foreach (var (_, target) in victims) Assert.Equal("precious", File.ReadAllText(target));
            Assert.False(File.Exists(lockTarget), "the lock file was made through a link, outside the data folder");
            Assert.NotEqual(Get(first, Hats, 1), Get(state, Hats, 1));
            output.WriteLine($"kills survived: {survived}; saves announced: {saves}; kills during a save: {inFlight} (the new state had reached the file in {landed}, the old one was whole in the rest); level {Get(first, Level, 1)} -> {Get(state, Level, 1)}; owned hats {Get(first, Hats, 1)} -> {Get(state, Hats, 1)}; seed {seed}");
        }
        finally
        {
            dir.Delete(recursive: true);
            outside.Delete(recursive: true);
        }
    }

    // Whatever a killed run left there (a stale file, an older link) gives way to a fresh link.
    private static void Plant(string link, string target)
    {
        if (SafeFile.KindOf(link) != FileKind.Missing) File.Delete(link);
        File.CreateSymbolicLink(link, target);
    }

    private static void AssertFollowsByTheRules(Dictionary<string, int> before, Dictionary<string, int> after, string context)
    {
        int l0 = Get(before, Level, 1), l1 = Get(after, Level, 1);
        int m0 = Get(before, Money, 0), m1 = Get(after, Money, 0);
        int h0 = Get(before, Hats, 1), h1 = Get(after, Hats, 1);
        var what = $"{context}: {Describe(before)} -> {Describe(after)}";
        Assert.True(l1 == l0 || l1 == l0 + 1, $"the level jumped: {what}");
        Assert.True((h0 & ~h1) == 0, $"an owned hat was lost: {what}");
        int bought = System.Numerics.BitOperations.PopCount((uint)(h1 & ~h0));
        long change = (long)m1 - m0 + ((long)bought * HatCost);
        long reward = (l0 % 10 == 0 ? 500L : 100L) * l0;
        bool paid = l1 == l0 + 1 ? change == 0 || change == reward || change == 5 * reward : change == 0;
        Assert.True(paid, $"the coins changed by {m1 - m0} with {bought} hats bought: {what}");
        if (after.TryGetValue(Pick, out int pick)) Assert.True(pick is >= 0 and <= 30 && (h1 & (1 << pick)) != 0, $"the worn hat is not owned: {what}");
    }

    /// <summary>The file as the game's strict reader sees it; anything less than a whole, well-typed file fails the test.</summary>
    private static Dictionary<string, int> ReadStrict(string file)
    {
        Assert.True(File.Exists(file), "the prefs file is gone");
        using var document = JsonDocument.Parse(File.ReadAllBytes(file));
        var root = document.RootElement;
        Assert.Equal(1, root.GetProperty("version").GetInt32());
        Assert.Equal(JsonValueKind.Object, root.GetProperty("strings").ValueKind);
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var property in root.GetProperty("ints").EnumerateObject()) ints[property.Name] = property.Value.GetInt32();
        return ints;
    }

    private static bool SameState(Dictionary<string, int> a, Dictionary<string, int> b)
        => a.Count == b.Count && a.All(pair => b.TryGetValue(pair.Key, out int v) && v == pair.Value);

    private static int Get(Dictionary<string, int> state, string key, int absent) => state.TryGetValue(key, out int v) ? v : absent;

    private static string Describe(Dictionary<string, int> state) => string.Join(", ", state.OrderBy(p => p.Key).Select(p => $"{p.Key}={p.Value}"));

    /// <summary>The saves a run announced, in order, and the last one it reported finished (-1 for none).</summary>
    private sealed record Announcements(List<Dictionary<string, int>> States, int LastFinished)
    {
        public static Announcements Read(List<string> lines)
        {
            var states = new List<Dictionary<string, int>>();
            int lastFinished = -1;
            foreach (var line in lines)
            {
                if (line.StartsWith(SaveReporter.SavingPrefix, StringComparison.Ordinal))
                {
                    var rest = line[SaveReporter.SavingPrefix.Length..];
                    int space = rest.IndexOf(' ');
                    Assert.Equal(states.Count + 1, int.Parse(rest[..space]));
                    using var json = JsonDocument.Parse(rest[(space + 1)..]);
                    var ints = new Dictionary<string, int>(StringComparer.Ordinal);
                    foreach (var property in json.RootElement.GetProperty("ints").EnumerateObject()) ints[property.Name] = property.Value.GetInt32();
                    states.Add(ints);
                }
                else if (line.StartsWith(SaveReporter.SavedPrefix, StringComparison.Ordinal))
                {
                    lastFinished = int.Parse(line[SaveReporter.SavedPrefix.Length..]) - 1;
                }
            }
            return new Announcements(states, lastFinished);
        }
    }
}
