/*
 * Checks that closing the game writes both the picked hat and the sound switch to disk. It seeds a
 * real prefs file in a temporary folder, runs a level on it, and picks a hat in the shop. The
 * level is then closed with the shop or the pause open, and the file is read back through a second
 * backend.
 */
using Fusewick.Platform.Diagnostics;
using Fusewick.Platform.Input;
using Fusewick.Platform.Storage;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Pause;

/// <summary>Closing the game with a screen open over the level writes what the player did to the prefs file.</summary>
public class ClosingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClosingWithTheShopOrThePauseOpenKeepsTheProgress(bool paused)
    {
        // The GUID gives each case its own folder, so the two cases cannot read each other's file.
        string dir = Path.Combine(Path.GetTempPath(), $"fusewick-closing-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, PreferenceStore.FileName);
            var prefs = new FilePreferenceBackend(file, new Log());
            var data = prefs.Load();
            // Bits 0 and 1 are set, so the cell with index 1 clicked below can be picked.
            data.SetInt("LastUnlockedHat", 0b11);
            prefs.TrySave(data, out _);
            using (var sim = PauseWorld.Start(prefs))
            {
                var shop = ShopWindow.Instance!;
                sim.ClickAt(sim.Image("Shop/Shop Button/OpenButton"));
                sim.ClickAt(shop.Cells[1].ItemButton!.GetComponent<Image>()!);
                if (paused)
                {
                    // The first Esc closes the shop, the second opens the pause.
                    sim.Press(Key.Escape);
                    sim.Press(Key.Escape);
                    Assert.True(sim.Pause().IsPaused);
                }
                else Assert.True(shop.IsOpen);
                // Flipped in the very frame the window closes: only the shutdown can write it.
                sim.Engine.Audio.ToggleMute();
            }

            // A fresh backend has to load from the file, so this sees only what the shutdown left
            // there.
            var saved = new FilePreferenceBackend(file, new Log()).Load();
            Assert.True(saved.TryGetInt("CurHatNum", out int hat) && hat == 1);
            Assert.True(saved.TryGetInt(Fusewick.Platform.Audio.AudioSystem.MutedKey, out int muted) && muted == 1);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
