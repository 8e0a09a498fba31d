/*
 * Checks ScenesManager and its catalogue, ScenesDataBase: which keys open a scene, which are
 * refused, and in what order progress and completion are reported. A test starts a simulation on a
 * fixture folder, opens a first scene through the host, then asks the manager for another by key
 * and steps frames before looking at the open scenes and the log. Refusals are judged by
 * AssertNothingOpened, which needs the scene that was open beforehand. Keys come from the content
 * by name through Key, because the catalogue matches the key object and not its name.
 */
using System.Globalization;
using Fusewick.Game.Tests.Framework.Support;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Simulation;
using Halvery.Externals.Data;
using Halvery.Externals.SceneManagement;

namespace Fusewick.Game.Tests.Framework;

public class ScenesManagerTests
{
    /// <summary>
    /// Used with a path to show that a given load began, and alone to show that no load began at
    /// all.
    /// </summary>
    private const string StartLine = "[ScenesManager.Completed] Start scene loading; Scene: ";

    [Fact]
    public void Loading_a_catalogued_key_opens_that_scene_alone()
    {
        using var sim = FrameworkWorld.Start();
        sim.Load("alpha");
        var manager = ScenesManager.Instance;

        manager.StartLoading(Key(sim, "BetaKey"));
        sim.Step();

        // One open scene means the synchronous load replaced alpha instead of adding to it.
        Assert.Equal(1, sim.Engine.Scenes.SceneCount);
        Assert.Equal("scenes/beta.json", sim.Engine.Scenes.ActiveScene.Path);
        Assert.NotNull(sim.Find("BetaMarker"));
        Assert.Null(sim.Find("AlphaMarker"));
        Assert.True(sim.Log.Contains(StartLine + "scenes/beta.json"));
        Assert.Same(sim.Engine.Scenes.ActiveScene, manager.CurrentScene);
    }

    // "stranger" carries the name of a catalogued key but is another asset; "orphan" is a key file the catalogue never lists.
    [Theory]
    [InlineData("stranger", false)]
    [InlineData("stranger", true)]
    [InlineData("orphan", false)]
    [InlineData("orphan", true)]
    public void A_key_that_is_not_catalogued_logs_the_error_and_changes_nothing(string kind, bool asynchronous)
    {
        using var sim = FrameworkWorld.Start();
        var alpha = sim.Load("alpha");
        UniqueKeyAsset key = kind == "stranger" ? new SceneKey { Name = "BetaKey" } : Key(sim, "OrphanKey");
        bool called = false;

        Request(sim, key, asynchronous, () => called = true);
        // A load wrongly begun would need frames to progress, so four are stepped before checking
        // that nothing happened.
        sim.Step(4);

        Assert.Contains(sim.Log.Entries, e => e.Level == LogLevel.Error && e.Message == $"[GetSceneByKey.ScenesDataBase ] Can't find scene with key : {key.Name} (SceneKey);");
        AssertNothingOpened(sim, alpha);
        Assert.False(called);
    }

    /// <summary>
    /// These keys are in the catalogue, so the lookup succeeds and the build list check is what
    /// must stop the load. The parent path leads back into the content folder to the same beta.json
    /// that BetaKey opens, so an existing file is not enough: the path as written has to be listed.
    /// </summary>
    [Theory]
    [InlineData("AbsoluteKey", "/scenes/beta.json", false)]
    [InlineData("AbsoluteKey", "/scenes/beta.json", true)]
    [InlineData("ParentKey", "../content/scenes/beta.json", false)]
    [InlineData("ParentKey", "../content/scenes/beta.json", true)]
    [InlineData("StrayKey", "scenes/stray.json", false)]
    [InlineData("EmptyKey", "", true)]
    public void A_catalogued_path_outside_the_build_list_is_refused_and_never_opened(string keyName, string path, bool asynchronous)
    {
        using var sim = FrameworkWorld.Start();
        var alpha = sim.Load("alpha");
        bool called = false;

        Request(sim, Key(sim, keyName), asynchronous, () => called = true);
        sim.Step(4);

        // The prefix leaves the method part of the tag open, so one check serves both ways of
        // loading. The path is expected exactly as authored, quotes included, which keeps an empty
        // one visible.
        Assert.Contains(sim.Log.Entries, e => e.Level == LogLevel.Error
            && e.Message.StartsWith("[ScenesManager.", StringComparison.Ordinal)
            && e.Message.Contains("Scene is not in the build list", StringComparison.Ordinal)
            && e.Message.Contains($"Path: \"{path}\";", StringComparison.Ordinal));
        AssertNothingOpened(sim, alpha);
        Assert.Null(sim.Find("StrayMarker"));
        Assert.False(called);
    }

    /// <summary>
    /// Two loads run one after the other on the same manager. The second list of events must hold
    /// nothing from the first load's callback, which shows that a callback is detached once its
    /// load ends.
    /// </summary>
    [Fact]
    public void A_progress_callback_listens_for_its_own_load_only_and_is_gone_before_completion()
    {
        using var sim = FrameworkWorld.Start();
        var alpha = sim.Load("alpha");
        var manager = ScenesManager.Instance;
        var events = new List<string>();
        // Attached before any load starts, so for each progress value the listener is called ahead
        // of the load's own callback.
        manager.OnProgressChanged += p => events.Add("listener:" + Format(p));
        manager.OnSceneLoaded += () => events.Add("loaded");

        manager.StartLoadingSceneAsync(Key(sim, "BetaKey"), p => events.Add("first:" + Format(p)), () => events.Add("first done"));
        // Asserting the result turns a load that fails to finish within five seconds into a
        // failure here, not into a confusing list mismatch below.
        Assert.True(sim.RunUntil(() => events.Contains("first done"), seconds: 5));

        // Completion comes after the last progress value, and the manager's OnSceneLoaded comes
        // before the load's own completion callback.
        Assert.Equal(["listener:0.9", "first:0.9", "listener:1", "first:1", "loaded", "first done"], events);
        Assert.True(sim.Log.Contains(StartLine + "scenes/beta.json"));
        // Unlike StartLoading, the asynchronous load adds its scene: alpha stays open and stays
        // the active one.
        Assert.Equal(2, sim.Engine.Scenes.SceneCount);
        Assert.Same(alpha, sim.Engine.Scenes.ActiveScene);
        Assert.NotNull(sim.Find("BetaMarker"));

        events.Clear();
        manager.StartLoadingSceneAsync(Key(sim, "AlphaKey"), p => events.Add("second:" + Format(p)), () => events.Add("second done"));
        Assert.True(sim.RunUntil(() => events.Contains("second done"), seconds: 5));

        Assert.Equal(["listener:0.9", "second:0.9", "listener:1", "second:1", "loaded", "second done"], events);
    }

    [Theory]
    [InlineData("bare")]
    [InlineData("broken")]
    public void Without_a_usable_catalogue_the_error_is_logged_once_and_no_key_opens_anything(string folder)
    {
        using var sim = FrameworkWorld.Start(folder: folder);
        var start = sim.Load("start");
        var manager = ScenesManager.Instance;
        // Both keys are named StartKey, so the same log text is expected whether the key comes
        // from the content or is built here.
        UniqueKeyAsset key = folder == "broken" ? Key(sim, "StartKey") : new SceneKey { Name = "StartKey" };

        manager.StartLoading(key);
        // Neither a progress nor a completion callback is given, so this also covers a load
        // request without them.
        manager.StartLoadingSceneAsync(key, null);
        sim.Step(4);

        // The catalogue error belongs to initialization and appears once, while each of the two
        // requests logs its own failed lookup.
        Assert.Equal(1, sim.Log.Count("[ScenesManager.Initialized] Can't find db file;"));
        Assert.Equal(2, sim.Log.Count("Can't find scene with key : StartKey (SceneKey);"));
        AssertNothingOpened(sim, start);
        Assert.Null(manager.CurrentScene);
        // The broken folder does have a catalogue, so its particular faults are expected in the
        // log as well: a repeated key and an entry without one.
        if (folder == "broken")
        {
            Assert.True(sim.Log.Contains("key StartKey (SceneKey) is already in the dictionary"));
            Assert.True(sim.Log.Contains("entry 2 has no key"));
        }
    }

    [Fact]
    public void The_catalogue_lists_its_scenes_in_authored_order_and_filters_by_key_identity()
    {
        using var sim = FrameworkWorld.Start();
        var catalogue = sim.Engine.Content.LoadAsset<ScenesDataBase>(ScenesManager.DbPath);
        var beta = Key(sim, "BetaKey");

        // Scenes whose paths would be refused on loading are listed too; the build list plays no
        // part in this listing.
        Assert.Equal(["AlphaScene", "BetaScene", "AbsoluteScene", "ParentScene", "StrayScene", "EmptyScene"], catalogue.GetScenes().Select(s => s.Name));
        Assert.Equal(["BetaScene"], catalogue.GetScenes(pair => ReferenceEquals(pair.Key, beta)).Select(s => s.Name));
        // The catalogue hands out the same object as loading the asset by name, not an equal copy.
        Assert.Same(catalogue.GetSceneByKey(beta), sim.Engine.Content.LoadAsset<SceneObject>("BetaScene"));
    }

    private static SceneKey Key(SimulationHost sim, string name) => sim.Engine.Content.LoadAsset<SceneKey>(name);

    /// <summary>
    /// In the asynchronous case the one action serves as both progress and completion callback, so
    /// a single progress report is enough to trip the caller's flag. StartLoading takes no
    /// callback, so there the action goes unused.
    /// </summary>
    private static void Request(SimulationHost sim, UniqueKeyAsset key, bool asynchronous, Action onComplete)
    {
        if (asynchronous) ScenesManager.Instance.StartLoadingSceneAsync(key, _ => onComplete(), onComplete);
        else ScenesManager.Instance.StartLoading(key);
    }

    /// <summary>
    /// Compares the active scene by reference, so reopening the same scene would fail as well. The
    /// bare start line matches a load of any path.
    /// </summary>
    private static void AssertNothingOpened(SimulationHost sim, Fusewick.Platform.Scenes.Scene before)
    {
        Assert.Equal(1, sim.Engine.Scenes.SceneCount);
        Assert.Same(before, sim.Engine.Scenes.ActiveScene);
        Assert.False(sim.Log.Contains(StartLine));
    }

    /// <summary>
    /// The invariant culture keeps 0.9 from being written as "0,9" on machines with another decimal
    /// separator.
    /// </summary>
    private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
