/*
 * Makes every save fail while two levels are completed, then removes the obstacle and checks that
 * closing the game stores the progress. The order matters: a good file is saved first, the
 * obstacle is in place before the game starts, and it is gone before the simulation is disposed,
 * because disposing makes the last save.
 */
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Simulation;
using Fusewick.Platform.Storage;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Reliability;

/// <summary>The shipped game on a data folder where saving fails (a full disk, a folder it may not write).</summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fusewick-nosave-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void WhenSavesFailTheGamePlaysOnLogsOnceLeavesTheFileAloneAndSavesWhenItCanAgain()
    {
        var file = Path.Combine(_dir, PreferenceStore.FileName);
        var data = new PreferenceData();
        data.SetInt(GameManager.LevelNumString, 2);
        Assert.True(new FilePreferenceBackend(file, new Log()).TrySave(data, out _));
        // Compared again after play, to show that failed saves leave the existing file as it was.
        var before = File.ReadAllBytes(file);
        var backend = new FilePreferenceBackend(file, new Log());
        // A folder where the temporary file must go makes every write fail, even for root.
        Directory.CreateDirectory(backend.TempFilePath);

        // Not a using declaration, because the log and the file are checked after the game has
        // closed. The finally block still closes it when an assertion fails.
        var sim = SimulationHost.Start(new SimulationOptions { FrameTime = 1f / 30f, Preferences = backend, Assemblies = [typeof(GameManager).Assembly] });
        try
        {
            sim.Load("scenes/boot.json");
            Assert.True(sim.RunUntil(() => GameManager.Instance is not null, 2f));
            GameManager.Instance!.CollectFreeMoneyAndLoadNext();
            sim.StepSeconds(5f);
            GameManager.Instance!.CollectFreeMoneyAndLoadNext();
            sim.StepSeconds(5f);

            Assert.Equal("scenes/level04.json", sim.Engine.Scenes.ActiveScene.Path);
            Assert.Equal(4, GameManager.Instance!.CurLevel);
            // No coins were stored, so the total starts at 0; level 2 pays 200 and level 3 pays
            // 300.
            Assert.Equal(500, GameManager.Instance.CurMoney);
            // Two collects and ten seconds of play may log one error between them, not one for
            // each failed save.
            var error = Assert.Single(sim.Log.Entries, e => e.Level == LogLevel.Error);
            Assert.Contains("Could not save preferences", error.Message);
            Assert.Contains("retried", error.Message);
            Assert.True(sim.Engine.Prefs.IsDirty);
            Assert.Equal(before, File.ReadAllBytes(file));

            Directory.Delete(backend.TempFilePath);
        }
        finally
        {
            // Closing the game writes what is still unsaved.
            sim.Dispose();
        }
        Assert.True(sim.Log.Contains("Preferences saved again after"));
        var saved = new PreferenceStore(new FilePreferenceBackend(file, new Log()), new Log());
        Assert.Equal(4, saved.GetInt(GameManager.LevelNumString));
        Assert.Equal(500, saved.GetInt(GameManager.CurrentMoneyString));
    }
}
