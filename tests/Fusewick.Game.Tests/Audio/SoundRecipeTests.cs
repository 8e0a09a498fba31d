using Fusewick.Platform.Audio;
using HALVERY.HC.Fusewick;

namespace Fusewick.Game.Tests.Audio;

/// <summary>The game's sound bank: every cue's recipe and the music.</summary>
public class SoundRecipeTests
{
    private static readonly SoundBank Bank = MakeBank();

    private static SoundBank MakeBank()
    {
        var bank = new SoundBank();
        GameSounds.Fill(bank);
        return bank;
    }

    private static PcmSound Render(SoundCue cue) => Bank.Render(GameSounds.Id(cue));

    private static PcmSound RenderMusic() => Bank.RenderMusic()!;

    public static TheoryData<SoundCue> Cues()
    {
        var data = new TheoryData<SoundCue>();
        foreach (var cue in Enum.GetValues<SoundCue>()) data.Add(cue);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void EveryCueIsAudibleBelowFullScaleAndStartsAndEndsInSilence(SoundCue cue)
    {
        var sound = Render(cue);

        Assert.Equal(SoundBank.SampleRate, sound.SampleRate);
        Assert.False(sound.Loops);
        Assert.InRange(sound.Seconds, 0.03f, 4f);
        // Heard, but with headroom for a few sounds at once.
        Assert.InRange(sound.Peak, 0.1f, 0.96f);
        Assert.True(sound.Rms > 0.01f, $"{cue} is almost silent (rms {sound.Rms})");
        // No click where it starts or stops.
        Assert.Equal(0, sound.Samples[0]);
        Assert.Equal(0, sound.Samples[^1]);
        Assert.True(MaxAbs(sound.Samples.AsSpan(sound.Samples.Length - 100)) < 300, $"{cue} ends abruptly");
    }

    [Fact]
    public void EveryCueIsInTheBankUnderItsOwnNumberAndButtonsClick()
    {
        using var sim = Fusewick.Platform.Simulation.SimulationHost.Start(new Fusewick.Platform.Simulation.SimulationOptions { Assemblies = [typeof(GameManager).Assembly] });
        var bank = sim.Engine.Audio.Bank;
        foreach (var cue in Enum.GetValues<SoundCue>()) Assert.Equal(cue.ToString(), bank.Get(GameSounds.Id(cue))?.Name);
        Assert.Equal(Enum.GetValues<SoundCue>().Length, bank.Count);
        Assert.NotNull(bank.Music);
        Assert.Equal(GameSounds.Id(SoundCue.Click), sim.Engine.Audio.ButtonClick);
    }

    [Fact]
    public void RenderingIsDeterministic()
    {
        foreach (var cue in Enum.GetValues<SoundCue>()) Assert.Equal(Render(cue).Samples, Render(cue).Samples);
        Assert.Equal(RenderMusic().Samples, RenderMusic().Samples);
    }

    [Fact]
    public void NoCueIsDrownedByTheOthers()
    {
        float loudest = 0f;
        float quietest = float.MaxValue;
        foreach (var cue in Enum.GetValues<SoundCue>())
        {
            float rms = Render(cue).Rms;
            loudest = MathF.Max(loudest, rms);
            quietest = MathF.Min(quietest, rms);
        }
        // Within 30 dB of one another, so the quietest is still heard after the loudest.
        Assert.True(20f * MathF.Log10(loudest / quietest) < 30f, $"loudest rms {loudest}, quietest {quietest}");
    }

    [Fact]
    public void TheMusicLoopsWithoutASeamAndStaysUnderTheEffects()
    {
        var music = RenderMusic();
        var samples = music.Samples;

        Assert.True(music.Loops);
        Assert.InRange(music.Seconds, 2f, 30f);
        // The step from the last sample back to the first is an ordinary step of the tune...
        var steps = new int[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        int seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.9)], $"seam step {seam}, 90th percentile {steps[(int)(steps.Length * 0.9)]}");
        // ...and the level carries on across it (nothing is cut off at the end or swells in at the start).
        int tenth = music.SampleRate / 10;
        float end = Rms(samples.AsSpan(samples.Length - tenth));
        float start = Rms(samples.AsSpan(0, tenth));
        Assert.InRange(end / start, 0.5f, 2f);
        // Quiet under the game: below the shot and the explosion.
        Assert.True(music.Peak < Render(SoundCue.Shot).Peak);
        Assert.True(music.Peak < Render(SoundCue.Explosion).Peak);
    }

    private static int MaxAbs(ReadOnlySpan<short> samples)
    {
        int max = 0;
        foreach (short s in samples) max = Math.Max(max, Math.Abs((int)s));
        return max;
    }

    private static float Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (short s in samples) sum += (double)s * s;
        return (float)(Math.Sqrt(sum / samples.Length) / 32767.0);
    }
}
