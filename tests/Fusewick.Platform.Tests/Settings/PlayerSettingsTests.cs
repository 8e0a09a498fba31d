/*
 * Checks that player settings are kept in the preferences, read back at a later launch, replaced
 * by usable values when the stored ones make no sense, and applied to sound, screens and cameras.
 * Most tests build a PlayerSettings on a running engine, set a property, and look at the part of
 * the engine it steers. The launch test carries values from one simulation to the next through a
 * shared in-memory preference backend. The cone colour tests need no engine: they call ConePalette
 * directly and judge the result by hue, saturation, value and opacity.
 */
using System.Numerics;
using Fusewick.Platform.Audio;
using Fusewick.Platform.Cameras;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Settings;
using Fusewick.Platform.Storage;
using Fusewick.Platform.Tests.Support;
using Fusewick.Platform.Tests.UI;
using Fusewick.Platform.UI;

namespace Fusewick.Platform.Tests.Settings;

/// <summary>Each setting under its own preference key, remembered across launches, and what it changes at once.</summary>
public class PlayerSettingsTests
{
    /// <summary>
    /// Takes the place of the sound device and keeps the volumes sent to it, in order. Sound id,
    /// pitch and muting are not recorded.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public List<float> Volumes { get; } = new();
        public List<float> MusicVolumes { get; } = new();
        public void Play(SoundId sound, float volume, float pitch) => Volumes.Add(volume);
        public void SetMuted(bool muted) { }
        public void SetMusicVolume(float volume) => MusicVolumes.Add(volume);
    }

    private static readonly SoundId Click = new(6);

    /// <summary>
    /// Picks the property under test. A new member needs its own arm in all three switches below,
    /// because the last two treat whatever they don't list as Language. It is public because a
    /// public test method takes it as a parameter.
    /// </summary>
    public enum Setting { Music, Effects, Fullscreen, FrameLimit, CameraShake, SafeCones, UiScale, Language }

    [Theory]
    [InlineData(Setting.Music, AudioSystem.MusicVolumeKey)]
    [InlineData(Setting.Effects, AudioSystem.EffectsVolumeKey)]
    [InlineData(Setting.Fullscreen, PlayerSettings.FullscreenKey)]
    [InlineData(Setting.FrameLimit, PlayerSettings.FrameLimitKey)]
    [InlineData(Setting.CameraShake, PlayerSettings.CameraShakeKey)]
    [InlineData(Setting.SafeCones, PlayerSettings.SafeConesKey)]
    [InlineData(Setting.UiScale, PlayerSettings.UiScaleKey)]
    [InlineData(Setting.Language, PlayerSettings.LanguageKey)]
    public void EverySettingIsKeptUnderItsOwnKeyAndRememberedAtTheNextLaunch(Setting setting, string key)
    {
        // Shared by both launches and the only thing that links them, so a value read in the
        // second must have gone through the preferences.
        var prefs = new MemoryPreferenceBackend();
        using (var first = TestWorld.Start(prefs: prefs))
        {
            var s = new PlayerSettings(first.Engine);
            // Building PlayerSettings must not write defaults; the key appears only once the
            // setting is changed.
            Assert.False(first.Engine.Prefs.HasKey(key));
            switch (setting)
            {
                // Each value differs from the default of a fresh game (volume 1, VSync, shake on,
                // size 100 and so on), so a setting that was lost cannot pass by falling back to
                // its default.
                case Setting.Music: s.MusicVolume = 0.3f; break;
                case Setting.Effects: s.EffectsVolume = 0.7f; break;
                case Setting.Fullscreen: s.Fullscreen = true; break;
                case Setting.FrameLimit: s.FrameLimit = FrameLimit.Fps30; break;
                case Setting.CameraShake: s.CameraShake = false; break;
                case Setting.SafeCones: s.SafeCones = true; break;
                case Setting.UiScale: s.UiScalePercent = 115; break;
                case Setting.Language: s.Language = "es"; break;
            }
            // Checked before any frame runs: the setter itself writes the key.
            Assert.True(first.Engine.Prefs.HasKey(key));
            first.Step();
        }

        using var second = TestWorld.Start(prefs: prefs);
        var again = new PlayerSettings(second.Engine);
        // The arms have no type in common, so each value is boxed as it is and compared without
        // tolerance: 0.3 must come back as the very same float.
        object read = setting switch
        {
            Setting.Music => again.MusicVolume,
            Setting.Effects => again.EffectsVolume,
            Setting.Fullscreen => again.Fullscreen,
            Setting.FrameLimit => again.FrameLimit,
            Setting.CameraShake => again.CameraShake,
            Setting.SafeCones => again.SafeCones,
            Setting.UiScale => again.UiScalePercent,
            _ => again.Language,
        };
        object expected = setting switch
        {
            Setting.Music => 0.3f,
            Setting.Effects => 0.7f,
            Setting.Fullscreen => true,
            Setting.FrameLimit => FrameLimit.Fps30,
            Setting.CameraShake => false,
            Setting.SafeCones => true,
            Setting.UiScale => 115,
            _ => "es",
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void AFreshGameHasFullSoundShakeOnRedConesNormalSizeAndVsync()
    {
        using var sim = TestWorld.Start();
        var s = new PlayerSettings(sim.Engine);
        // One tuple comparison covers all the defaults; both sides must list the settings in the
        // same order.
        Assert.Equal((1f, 1f, false, FrameLimit.VSync, true, false, 100, ""),
            (s.MusicVolume, s.EffectsVolume, s.Fullscreen, s.FrameLimit, s.CameraShake, s.SafeCones, s.UiScalePercent, s.Language));
        Assert.False(s.HasFullscreen);
    }

    /// <summary>
    /// For the volumes, 250 reads as 1 and -40 as 0. For the screen size, 93 reads as 100, and so
    /// does 0, which goes to the normal size and not to a small one.
    /// </summary>
    [Theory]
    [InlineData(AudioSystem.MusicVolumeKey, 250)]
    [InlineData(AudioSystem.EffectsVolumeKey, -40)]
    [InlineData(PlayerSettings.UiScaleKey, 93)]
    [InlineData(PlayerSettings.UiScaleKey, 0)]
    public void ANumberOutOfRangeInTheFileReadsAsTheNearestSoundValue(string key, int stored)
    {
        using var sim = TestWorld.Start();
        sim.Engine.Prefs.SetInt(key, stored);
        var s = new PlayerSettings(sim.Engine);
        if (key == PlayerSettings.UiScaleKey) Assert.Equal(100, s.UiScalePercent);
        else Assert.Equal(stored < 0 ? 0f : 1f, key == AudioSystem.MusicVolumeKey ? s.MusicVolume : s.EffectsVolume);
    }

    /// <summary>
    /// The "7" matters because .NET enum parsing accepts number text even when no member has that
    /// value, so parsing without an error is not enough to call the stored text known.
    /// </summary>
    [Theory]
    [InlineData("Bogus")]
    [InlineData("7")]
    [InlineData("")]
    public void AnUnknownFramePacingInTheFileReadsAsVsync(string stored)
    {
        using var sim = TestWorld.Start();
        sim.Engine.Prefs.SetString(PlayerSettings.FrameLimitKey, stored);
        Assert.Equal(FrameLimit.VSync, new PlayerSettings(sim.Engine).FrameLimit);
    }

    /// <summary>
    /// Unlimited and VSync both give 0, so a caller cannot tell them apart by the frame rate and
    /// has to look at the limit itself.
    /// </summary>
    [Theory]
    [InlineData(FrameLimit.Fps30, 30)]
    [InlineData(FrameLimit.Fps60, 60)]
    [InlineData(FrameLimit.Fps120, 120)]
    [InlineData(FrameLimit.Unlimited, 0)]
    [InlineData(FrameLimit.VSync, 0)]
    public void EachCapAsksForItsFrameRate(FrameLimit limit, int fps) => Assert.Equal(fps, PlayerSettings.TargetFps(limit));

    /// <summary>
    /// Volumes go in steps of a tenth: 0.34 becomes 0.3, so a sound played at 0.8 goes out at 0.8 *
    /// 0.3 = 0.24. NaN counts as full volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.34f, 0.3f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void TheEffectsVolumeScalesEverySoundAndAtZeroNothingIsSent(float volume, float heard)
    {
        using var sim = TestWorld.Start();
        var output = new RecordingOutput();
        sim.Engine.Audio.Output = output;
        new PlayerSettings(sim.Engine).EffectsVolume = volume;

        sim.Engine.Audio.Play(Click, 0.8f);

        // At zero the output gets no call at all, rather than a call with volume 0.
        if (heard == 0f) Assert.Empty(output.Volumes);
        else Assert.Equal(0.8f * heard, Assert.Single(output.Volumes), 3);
        // The count is of sounds asked for, so a silenced sound still counts as played.
        Assert.Equal(1, sim.Engine.Audio.PlayedCount(Click));
    }

    [Fact]
    public void TheMusicVolumeGoesToTheOutputAtOnceAndToAnOutputPluggedInLater()
    {
        using var sim = TestWorld.Start();
        var output = new RecordingOutput();
        sim.Engine.Audio.Output = output;
        // Plugging in an output sends it the current music volume straight away, here the default
        // of 1.
        Assert.Equal([1f], output.MusicVolumes);
        new PlayerSettings(sim.Engine).MusicVolume = 0.2f;
        Assert.Equal(0.2f, output.MusicVolumes[^1], 3);
        // The effects do not follow the music.
        sim.Engine.Audio.Play(Click);
        Assert.Equal(1f, Assert.Single(output.Volumes));

        var later = new RecordingOutput();
        sim.Engine.Audio.Output = later;
        // The later output hears the current volume once, not the changes made before it was
        // plugged in.
        Assert.Equal(0.2f, Assert.Single(later.MusicVolumes), 3);
    }

    [Theory]
    [InlineData(85)]
    [InlineData(100)]
    [InlineData(115)]
    public void TheScreenSizeScalesEveryScreenAtTheNextLayout(int percent)
    {
        using var sim = UiWorld.Load(UiWorld.Canvas("canvas") + """, {"id": "box", "parent": "canvas", "components": [{"type": "UiRect", "sizeDelta": [200, 100]}, {"type": "Image"}]}""", width: 540, height: 960);
        var canvas = sim.Get<Canvas>("canvas");
        // Scale and box are measured at the normal size first, so the test depends only on the
        // ratio. At 85 percent the width must be 0.85 times the measured one.
        float normal = canvas.Scale;
        var normalBox = sim.Get<Image>("box").ScreenRect;
        new PlayerSettings(sim.Engine).UiScalePercent = percent;
        // The new size shows after a layout, so a frame has to run before the canvas and the box
        // are read again.
        sim.Step();
        Assert.Equal(normal * percent / 100f, canvas.Scale, 4);
        Assert.Equal(normalBox.Width * percent / 100f, sim.Get<Image>("box").ScreenRect.Width, 2);
        // Still centred.
        Assert.Equal(normalBox.Center.X, sim.Get<Image>("box").ScreenRect.Center.X, 2);
    }

    [Fact]
    public void WithShakeOffAShakingCameraShowsItsSteadyView()
    {
        using var sim = TestWorld.Start(frameTime: 1f / 30f);
        sim.LoadText("""
            {"objects": [
              {"id": "cam", "name": "Main Camera", "tag": "MainCamera", "components": [{"type": "Camera"}, {"type": "CameraBrain"}]},
              {"id": "vcam", "name": "vcam", "position": [0, 5, 10], "components": [{"type": "VirtualCamera"}, {"type": "CameraNoise", "amplitude": 0.5}]}
            ]}
            """);
        // Ten frames, a third of a second, give the noise time to move the camera off its steady
        // place.
        sim.Step(10);
        var vcam = sim.Find("vcam")!.GetComponent<VirtualCamera>()!;
        // Makes sure there is a shake to turn off; without it the equalities below could pass on a
        // camera that never moved.
        Assert.NotEqual(vcam.UnshakenState.Position, vcam.State.Position);

        new PlayerSettings(sim.Engine).CameraShake = false;
        sim.Step(3);
        // Exact equality on purpose: with the setting off no remainder of the noise may be left,
        // however small.
        Assert.Equal(vcam.UnshakenState.Position, vcam.State.Position);
        Assert.Equal(vcam.UnshakenState.Rotation, vcam.State.Rotation);
    }

    /// <summary>
    /// The last colour is a pure grey with saturation 0. It must still come out at 0.5 or more, so
    /// the palette cannot simply keep the saturation it is given.
    /// </summary>
    [Theory]
    [InlineData("#FF3B2E8C")]
    [InlineData("#E0A0208C")]
    [InlineData("#C020C0FF")]
    [InlineData("#808080A0")]
    public void TheColourSafeConesAreBlueAndKeepTheirOpacity(string coneHex)
    {
        var cone = Color.Parse(coneHex);
        // With the palette off the level's colour passes through unchanged.
        Assert.Equal(cone, ConePalette.Body(cone, colourSafe: false));

        var body = ConePalette.Body(cone, colourSafe: true);
        ConePalette.ToHsv(body, out float hue, out float saturation, out _);
        Assert.InRange(hue, 200f, 230f);
        Assert.True(saturation >= 0.5f);
        Assert.True(body.B > body.R && body.B > body.G);
        Assert.Equal(cone.A, body.A, 4);
    }

    /// <summary>
    /// The expected opacity is the last hex byte over 255: B0 is 176, and 176 / 255 = 0.69; 60 is
    /// 96, and 96 / 255 = 0.376. Alpha 0 gives SafeEdgeAlpha instead, so the outline stays visible.
    /// </summary>
    [Theory]
    // a level's outline (alpha 0: the level sets none), the opacity of the safe outline
    [InlineData("#FFFFFFB0", 0.69f)]
    [InlineData("#20E0FF60", 0.376f)]
    [InlineData("#00000000", ConePalette.SafeEdgeAlpha)]
    public void TheColourSafeOutlineIsOrangeAtTheLevelsOpacity(string outlineHex, float alpha)
    {
        var level = Color.Parse(outlineHex);
        Assert.Equal(level, ConePalette.Outline(level, colourSafe: false));
        var edge = ConePalette.Outline(level, colourSafe: true);
        ConePalette.ToHsv(edge, out float hue, out float saturation, out _);
        Assert.InRange(hue, 20f, 45f);
        Assert.True(saturation > 0.8f);
        Assert.Equal(alpha, edge.A, 2);
    }

    /// <summary>
    /// The value of a colour is its largest channel: FF gives 1 and 7A gives 122 / 255 = 0.48. Both
    /// cones turn blue, so brightness is what keeps them apart; the gap of 0.52 may shrink but must
    /// stay above 0.2.
    /// </summary>
    [Fact]
    public void ConesTintedPerLevelStayApartUnderTheColourSafePalette()
    {
        var bright = ConePalette.Body(Color.Parse("#FF3B2E8C"), true);
        var dark = ConePalette.Body(Color.Parse("#7A1A148C"), true);
        ConePalette.ToHsv(bright, out _, out _, out float brightValue);
        ConePalette.ToHsv(dark, out _, out _, out float darkValue);
        Assert.True(brightValue - darkValue > 0.2f);
    }

    /// <summary>
    /// Hue is in degrees, the rest from 0 to 1. For 120, 0.5, 0.8 the colour is green 0.8 with red
    /// and blue at 0.4, and back again the value is 0.8 and the saturation 1 - 0.4 / 0.8 = 0.5. No
    /// case has zero saturation or value, since greys and black have no hue to return.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(120f, 0.5f, 0.8f)]
    [InlineData(214f, 0.7f, 0.9f)]
    [InlineData(330f, 0.2f, 0.4f)]
    public void HueSaturationAndValueGoThereAndBack(float hue, float saturation, float value)
    {
        var colour = ConePalette.FromHsv(hue, saturation, value, 0.5f);
        ConePalette.ToHsv(colour, out float h, out float s, out float v);
        Assert.Equal(hue, h, 2);
        Assert.Equal(saturation, s, 3);
        Assert.Equal(value, v, 3);
    }
}
