/*
 * Launches the shipped game in a simulation for each test and works its settings screen by key,
 * mouse click, gamepad or direct calls. A test that changes a setting checks the text on the row,
 * what the engine or a new PlayerSettings reports, or both. Further tests follow the way in and
 * out: from the pause screen, from the map's cog, and back again with the pause state and time
 * scale intact. Every launch without a backend of its own gets fresh in-memory preferences, so
 * those tests start from the default values. SettingsScreen.Instance is static, so it is read only
 * after the simulation has started.
 */
using Fusewick.Game.Tests.Controls;
using Fusewick.Platform.Input;
using Fusewick.Platform.Settings;
using Fusewick.Platform.Storage;
using Fusewick.Platform.UI;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Pause;

/// <summary>The settings screen on a shipped level: where it opens from, what each row changes, and that it is remembered.</summary>
public class SettingsScreenTests
{
    private const string Panel = "Pause/Settings Window/Panel";

    /// <summary>
    /// The row's enum name is part of the object path, so SettingRow.Music reads "Pause/Settings
    /// Window/Panel/Music/Value". Renaming an enum member or its scene object breaks the lookup.
    /// </summary>
    private static Label Value(Fusewick.Platform.Simulation.SimulationHost sim, SettingRow row)
        => sim.Require($"{Panel}/{row}/Value").GetComponent<Label>()!;

    private static Image Arrow(Fusewick.Platform.Simulation.SimulationHost sim, SettingRow row, bool more)
        => sim.Image($"{Panel}/{row}/{(more ? "More" : "Less")}");

    /// <summary>
    /// Each case is one press away from the default, so the "before" text also pins the defaults of
    /// a fresh launch. FrameRate has a case for each arrow from VSYNC, giving 30 FPS one way and NO
    /// LIMIT the other.
    /// </summary>
    public static TheoryData<SettingRow, bool, string, string> Rows => new()
    {
        // row, the right arrow (or the left), value shown before, value shown after
        { SettingRow.Music, false, "100%", "90%" },
        { SettingRow.Effects, false, "100%", "90%" },
        { SettingRow.Fullscreen, true, "OFF", "ON" },
        { SettingRow.FrameRate, true, "VSYNC", "30 FPS" },
        { SettingRow.FrameRate, false, "VSYNC", "NO LIMIT" },
        { SettingRow.CameraShake, true, "ON", "OFF" },
        { SettingRow.ConeColours, true, "RED", "BLUE" },
        { SettingRow.TextSize, true, "NORMAL", "LARGE" },
        { SettingRow.TextSize, false, "NORMAL", "SMALL" },
        { SettingRow.Language, true, "English", "Deutsch" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachRowsArrowChangesItsSettingShowsItAndIsRememberedAtTheNextLaunch(SettingRow row, bool more, string before, string after)
    {
        // Both launches share this backend; it is the only thing that carries the setting from the
        // first run to the second.
        var prefs = new MemoryPreferenceBackend();
        using (var sim = PauseWorld.Start(prefs))
        {
            sim.Press(Key.Escape);
            sim.ClickAt(sim.Image("Pause/Pause Window/Panel/Settings"));
            Assert.True(SettingsScreen.Instance!.IsOpen);
            Assert.Equal(before, Value(sim, row).Text);

            sim.ClickAt(Arrow(sim, row, more));
            Assert.Equal(after, Value(sim, row).Text);
            AssertApplied(sim, row, more);
            // The second launch sees only what has reached the backend, so the change is flushed
            // before this simulation is disposed.
            sim.Engine.Prefs.Flush();
        }

        // Start loads the stored data and sets only the level number in it, so the setting made in
        // the first run is still there. The settings screen is not opened this time, which shows
        // the value is applied without it.
        using var again = PauseWorld.Start(prefs);
        AssertApplied(again, row, more);
    }

    /// <summary>
    /// Expects exactly one press from the default, and runs both straight after the click and after
    /// the relaunch. It therefore reads the engine and the stored settings, never the screen's
    /// labels.
    /// </summary>
    private static void AssertApplied(Fusewick.Platform.Simulation.SimulationHost sim, SettingRow row, bool more)
    {
        var settings = new PlayerSettings(sim.Engine);
        switch (row)
        {
            // One step down takes 100% to 0.9, compared to three decimals because of float
            // rounding. The other volume must still be 1, so a row wired to the wrong channel
            // fails.
            case SettingRow.Music: Assert.Equal(0.9f, settings.MusicVolume, 3); Assert.Equal(1f, settings.EffectsVolume); break;
            case SettingRow.Effects: Assert.Equal(0.9f, sim.Engine.Audio.EffectsVolume, 3); Assert.Equal(1f, settings.MusicVolume); break;
            case SettingRow.Fullscreen: Assert.True(settings.Fullscreen); break;
            case SettingRow.FrameRate: Assert.Equal(more ? FrameLimit.Fps30 : FrameLimit.Unlimited, settings.FrameLimit); break;
            case SettingRow.CameraShake: Assert.False(settings.CameraShake); break;
            case SettingRow.ConeColours: Assert.True(settings.SafeCones); break;
            case SettingRow.TextSize:
                Assert.Equal(more ? 115 : 85, settings.UiScalePercent);
                // The canvas gets its new scale during a frame, so one must run before it is
                // compared. With LARGE the expected scale is the window's own scale times 1.15,
                // with SMALL times 0.85.
                sim.Step();
                var canvas = sim.Require("Pause/Map Buttons").GetComponent<Canvas>()!;
                Assert.Equal(canvas.ScaleFor(sim.Engine.Screen.Width, sim.Engine.Screen.Height) * settings.UiScalePercent / 100f, canvas.Scale, 4);
                break;
            case SettingRow.Language:
                Assert.Equal("de", TextTables.Of(sim.Engine).Language);
                sim.Step();
                // Only the last word of the prompt is compared, so the words before it may change
                // without failing this.
                Assert.Equal("SCHLEICHEN", UIContainer.Instance!.TapToPlayText!.Text.Split(' ')[^1]);
                break;
        }
    }

    [Fact]
    public void TheColourSafeConesSwapEveryConesColoursAtOnceAndBack()
    {
        using var sim = PauseWorld.Start();
        sim.Step(2);
        var palette = sim.Find<LevelPalette>()!;
        var cones = new List<FieldOfView>();
        sim.Engine.FindObjectsByType(cones);
        Assert.NotEmpty(cones);
        // This reference is kept through both switches. The later checks on it pass only if this
        // very material is recoloured, not if the cone is handed a new one.
        var material = cones[0].GetComponent<Fusewick.Platform.Rendering.Renderer>()!.Material;
        Assert.Equal(palette.Cone, material.Color);

        new PlayerSettings(sim.Engine).SafeCones = true;
        sim.Step();
        foreach (var cone in cones)
        {
            var m = cone.GetComponent<Fusewick.Platform.Rendering.Renderer>()!.Material;
            Assert.Equal(Fusewick.Platform.Rendering.ConePalette.Body(palette.Cone, true), m.Color);
            Assert.Equal(AsVector(Fusewick.Platform.Rendering.ConePalette.Outline(palette.ConeOutline, true)), m.GetVector(LevelPalette.OutlineProperty));
        }
        Assert.True(material.Color.B > material.Color.R);
        // The play camera's edge markers point at cones, so they wear the swapped colour too.
        var roots = new List<Fusewick.Platform.Core.GameObject>();
        // Play has not started, so the search through the scene's roots includes inactive objects.
        palette.GameObject.Scene!.GetRootGameObjects(roots);
        var markers = roots.Select(r => r.GetComponentInChildren<LeadCamera>(includeInactive: true)).First(l => l is not null)!.Markers;
        Assert.NotEmpty(markers);
        foreach (var marker in markers)
            Assert.Equal(Fusewick.Platform.Rendering.ConePalette.Body(palette.Cone, true).WithAlpha(1f), marker.GetComponent<Fusewick.Platform.UI.Image>()!.Color);

        new PlayerSettings(sim.Engine).SafeCones = false;
        sim.Step();
        Assert.Equal(palette.Cone, material.Color);
        Assert.Equal(AsVector(palette.ConeOutline), material.GetVector(LevelPalette.OutlineProperty));
        foreach (var marker in markers)
            Assert.Equal(palette.Cone.WithAlpha(1f), marker.GetComponent<Fusewick.Platform.UI.Image>()!.Color);
    }

    /// <summary>
    /// The outline colour is held in the material as a vector property, so the expected colour is
    /// turned into one in R, G, B, A order.
    /// </summary>
    private static System.Numerics.Vector4 AsVector(Fusewick.Platform.Mathematics.Color c) => new(c.R, c.G, c.B, c.A);

    [Fact]
    public void TheValuesStopAtTheirEnds()
    {
        using var sim = PauseWorld.Start();
        sim.Press(Key.Escape);
        sim.ClickAt(sim.Image("Pause/Pause Window/Panel/Settings"));
        var screen = SettingsScreen.Instance!;
        // Ten steps of 10% already reach 0%, so the last four presses must do nothing.
        for (int i = 0; i < 14; i++) screen.Decrease(SettingRow.Music);
        Assert.Equal("0%", Value(sim, SettingRow.Music).Text);
        Assert.Equal(0f, sim.Engine.Audio.MusicVolume);
        // Three steps up from 0 must give 0.3 at once; had the surplus presses been counted below
        // zero, the volume would still be 0.
        for (int i = 0; i < 3; i++) screen.Increase(SettingRow.Music);
        Assert.Equal(0.3f, sim.Engine.Audio.MusicVolume, 3);
        for (int i = 0; i < 5; i++) screen.Increase(SettingRow.TextSize);
        Assert.Equal("LARGE", Value(sim, SettingRow.TextSize).Text);
        // The frame pacing goes round.
        for (int i = 0; i < Enum.GetValues<FrameLimit>().Length; i++) screen.Increase(SettingRow.FrameRate);
        Assert.Equal("VSYNC", Value(sim, SettingRow.FrameRate).Text);
    }

    [Fact]
    public void FromThePauseScreenBackGoesBackToItAndTheGameStaysPaused()
    {
        using var sim = PauseWorld.Start();
        sim.StartPlaying();
        var pause = sim.Pause();
        sim.Tap(PadButton.Start);
        sim.ChooseDown("Settings");
        sim.Tap(PadButton.A);
        sim.Step();
        var settings = SettingsScreen.Instance!;
        Assert.True(settings.IsOpen);
        Assert.False(sim.Require("Pause/Pause Window").GetComponent<Canvas>()!.Enabled);
        // The first row's left arrow is chosen; A turns the music down.
        Assert.Equal("Less", sim.Chosen());
        sim.Tap(PadButton.A);
        Assert.Equal(0.9f, sim.Engine.Audio.MusicVolume, 3);

        // B closes one layer at a time: this press leaves the settings for the pause window with
        // time still stopped, and the next one resumes the game.
        sim.Tap(PadButton.B);
        Assert.False(settings.IsOpen);
        Assert.True(pause.IsPaused);
        Assert.True(sim.Require("Pause/Pause Window").GetComponent<Canvas>()!.Enabled);
        Assert.Equal(0f, sim.Engine.Time.TimeScale);

        sim.Tap(PadButton.B);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, sim.Engine.Time.TimeScale);
    }

    [Fact]
    public void TheMapScreensCogPausesOpensTheSettingsAndBackReturnsToTheMapWithoutStartingPlay()
    {
        using var sim = PauseWorld.Start();
        var game = sim.Find<GameManager>()!;
        var pause = sim.Pause();
        sim.ClickAt(sim.Image("Pause/Map Buttons/Settings"));
        Assert.True(SettingsScreen.Instance!.IsOpen);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, sim.Engine.Time.TimeScale);
        // The pause screen does not show under it.
        Assert.False(sim.Require("Pause/Pause Window").GetComponent<Canvas>()!.Enabled);

        sim.ClickAt(sim.Image($"{Panel}/Back"));
        Assert.False(SettingsScreen.Instance!.IsOpen);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, sim.Engine.Time.TimeScale);
        // Time runs again here, so if the click on Back had also counted as the first touch of
        // play, the level would have a chance to start.
        sim.StepSeconds(1f);
        Assert.False(game.IsGameActive);

        // Once play is under way the cog goes, like the shop's button.
        sim.StartPlaying();
        sim.Step();
        Assert.Null(sim.Find("Pause/Map Buttons/Settings"));
    }

    [Fact]
    public void EscClosesTheSettingsBeforeAnythingElse()
    {
        using var sim = PauseWorld.Start();
        sim.StartPlaying();
        sim.Press(Key.Escape);
        sim.ClickAt(sim.Image("Pause/Pause Window/Panel/Settings"));
        // This one press may close only the settings; the game must still be paused afterwards.
        sim.Press(Key.Escape);
        Assert.False(SettingsScreen.Instance!.IsOpen);
        Assert.True(sim.Pause().IsPaused);
    }

    [Fact]
    public void ChangingTheLanguageRelabelsTheOpenSettingsScreenAndThePauseScreenBehindIt()
    {
        using var sim = PauseWorld.Start();
        sim.Press(Key.Escape);
        sim.ClickAt(sim.Image("Pause/Pause Window/Panel/Settings"));
        // One press of the right arrow moves from English to Deutsch, the same step as in the Rows
        // data.
        sim.ClickAt(Arrow(sim, SettingRow.Language, more: true));
        sim.Step();
        Assert.Equal("EINSTELLUNGEN", sim.Require("Pause/Settings Window/Panel/Ribbon/Title").GetComponent<Label>()!.Text);
        Assert.Equal("AN", Value(sim, SettingRow.CameraShake).Text);
        sim.ClickAt(sim.Image($"{Panel}/Back"));
        sim.Step();
        Assert.Equal("PAUSE", sim.Require("Pause/Pause Window/Panel/Ribbon/Title").GetComponent<Label>()!.Text);
        // The label depends on whether sound is muted, so the expected German text is picked from
        // the engine's actual state.
        Assert.Equal(sim.Engine.Audio.Muted ? "TON AUS" : "TON AN", sim.Require("Pause/Pause Window/Panel/Sound/Label").GetComponent<Label>()!.Text);
    }
}
