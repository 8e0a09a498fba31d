/*
 * Checks how PersistentDataManager stores and restores provider records, by looking at the
 * preference backend, the log and the provider's Data. First use of a provider's Instance
 * subscribes it, so a test starts its simulation, touches Instance and then looks at what was read
 * or written. A restart is imitated by disposing one simulation and starting another on the same
 * MemoryPreferenceBackend, which is then what carries the data over. Stored JSON and log lines are
 * compared as literal text, so the fields and defaults of ProgressRecord are part of what is
 * checked.
 */
using Fusewick.Game.Tests.Framework.Support;
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Storage;
using Halvery.Externals.Managers;

namespace Fusewick.Game.Tests.Framework;

public class PersistentDataManagerTests
{
    private const string ProgressKey = "Halvery.Pendlecrest.progress";
    /// <summary>
    /// The text of an untouched ProgressRecord, fields in declared order and no spaces; changing a
    /// field or default there breaks the tests that compare it.
    /// </summary>
    private const string DefaultJson = "{\"Coins\":0,\"Title\":\"rookie\"}";

    [Fact]
    public void A_fresh_subscription_writes_the_default_record_through_at_once()
    {
        var prefs = new MemoryPreferenceBackend();
        using var sim = FrameworkWorld.Start(prefs: prefs);

        // No frame is stepped between this line and the asserts, so the save has to happen inside
        // the subscription itself.
        var provider = ProgressProvider.Instance;

        // Written to the backend by the save itself, not by the end of a frame.
        Assert.Equal(DefaultJson, prefs.Saved!.Strings[ProgressKey]);
        Assert.True(sim.Log.Contains($"[PersistentDataManager.SetData] Data saved!\n\tKey: {ProgressKey};\n\tData: {DefaultJson}"));
        Assert.Equal(0, provider.Data.Coins);
    }

    [Fact]
    public void A_second_launch_reads_the_stored_record_back_without_writing()
    {
        var prefs = new MemoryPreferenceBackend();
        using (var first = FrameworkWorld.Start(prefs: prefs))
        {
            ProgressProvider.Instance.AddCoins(250);
        }
        // Read after the first simulation is disposed, so a save made during its shutdown is
        // already counted and a difference can come only from the second launch.
        int savesBefore = prefs.SaveCount;

        using var second = FrameworkWorld.Start(prefs: prefs);
        var provider = ProgressProvider.Instance;
        // Two frames give a late write the chance to show up before the counts are compared.
        second.Step(2);

        Assert.Equal(250, provider.Data.Coins);
        Assert.Equal(savesBefore, prefs.SaveCount);
        Assert.False(second.Log.Contains("Data saved!"));
    }

    [Fact]
    public void A_provider_subscribed_twice_saves_each_change_twice()
    {
        using var sim = FrameworkWorld.Start();
        var provider = ProgressProvider.Instance;
        // Instance has already subscribed the provider once; this adds a second entry, so a single
        // AddCoins yields two saves, two starts and two completions.
        PersistentDataManager.Instance.Subscribe(provider);
        int starts = 0, completions = 0;
        PersistentDataManager.Instance.OnSaveStarting += () => starts++;
        PersistentDataManager.Instance.OnSaveCompleted += () => completions++;
        // Drops what subscribing logged, so the count below covers AddCoins alone.
        sim.Log.Clear();

        provider.AddCoins(5);

        // The doubled brace is an escaped literal one, so the text sought ends in {"Coins":5, and
        // leaves the rest of the record open.
        Assert.Equal(2, sim.Log.Count($"Data saved!\n\tKey: {ProgressKey};\n\tData: {{\"Coins\":5,"));
        Assert.Equal(2, starts);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void The_store_made_through_Instance_is_loaded_and_persistent_and_saving_nothing_logs_nothing()
    {
        var prefs = new MemoryPreferenceBackend();
        using var sim = FrameworkWorld.Start(prefs: prefs);
        sim.Load("alpha");

        var store = PersistentDataManager.Instance;
        // No provider has been touched in this simulation, so there is nothing to save and the
        // backend's count has to stay at zero.
        store.ForceSave();
        // The store was made while alpha was open; opening beta shows that it outlives the scene
        // change.
        sim.Load("beta");

        Assert.True(store.IsDataLoaded);
        Assert.Same(store, PersistentDataManager.Instance);
        Assert.Same(sim.Engine.Scenes.PersistentScene, store.GameObject.Scene);
        Assert.False(sim.Log.Contains("Data saved!"));
        Assert.Equal(0, prefs.SaveCount);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Coins\":\"lots\"}")]
    [InlineData("null")]
    public void Stored_text_of_the_wrong_shape_is_logged_with_its_key_and_the_current_record_kept(string stored)
    {
        var seed = new PreferenceData();
        // Seeded before the start, so the very first subscription already meets the bad text.
        seed.SetString(ProgressKey, stored);
        var prefs = new MemoryPreferenceBackend(seed);
        using var sim = FrameworkWorld.Start(prefs: prefs);

        var provider = ProgressProvider.Instance;
        // 7 differs from the default 0, so a second failed read that replaced the record with a
        // fresh one would be noticed. Setting the field directly skips DataChanged, so this
        // triggers no save.
        provider.Data.Coins = 7;
        PersistentDataManager.Instance.Subscribe(provider);
        sim.Step(2);

        // One error from the subscription made by Instance and one from the explicit Subscribe.
        Assert.Equal(2, sim.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains($"Key: {ProgressKey};", StringComparison.Ordinal)));
        Assert.Equal(7, provider.Data.Coins);
        Assert.Equal("rookie", provider.Data.Title);
        // The unreadable text stays in the backend: a failed read does not overwrite it with
        // defaults.
        Assert.Equal(stored, prefs.Saved!.Strings[ProgressKey]);
    }

    [Fact]
    public void A_record_with_nested_fields_and_lists_survives_a_restart()
    {
        var prefs = new MemoryPreferenceBackend();
        using (FrameworkWorld.Start(prefs: prefs))
        {
            // Change calls DataChanged after the edit, so the record is saved within this call,
            // before the simulation is disposed.
            WardrobeProvider.Instance.Change(record =>
            {
                record.Level = 12;
                record.Worn = new HatSlot { Name = "Fez", Shine = 0.75f };
                record.Owned.Add(new HatSlot { Name = "Cap", Shine = 0.1f });
                record.Owned.Add(new HatSlot { Name = "Fez", Shine = 0.75f });
                record.Notes.AddRange(["first win", "bought fez"]);
            });
        }

        using var sim = FrameworkWorld.Start(prefs: prefs);
        var restored = WardrobeProvider.Instance.Data;

        Assert.Equal(12, restored.Level);
        Assert.Equal(("Fez", 0.75f), (restored.Worn.Name, restored.Worn.Shine));
        // Checks list order too, and compares the floats without a tolerance, so 0.1f has to come
        // back from its text as the identical value.
        Assert.Equal([("Cap", 0.1f), ("Fez", 0.75f)], restored.Owned.Select(h => (h.Name, h.Shine)));
        Assert.Equal(["first win", "bought fez"], restored.Notes);
    }
}
