using Fusewick.Platform.Audio;
using Fusewick.Platform.Storage;
using Fusewick.Platform.Tests.Support;

namespace Fusewick.Platform.Tests.Audio;

public class AudioSystemTests
{
    private static readonly SoundId Footstep = new(0);
    private static readonly SoundId Shot = new(2);
    private static readonly SoundId Explosion = new(4);
    private static readonly SoundId Click = new(6);

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<(SoundId Sound, float Volume, float Pitch)> Played { get; } = new();
        public List<bool> MuteCalls { get; } = new();

        public void Play(SoundId sound, float volume, float pitch) => Played.Add((sound, volume, pitch));

        public void SetMuted(bool muted) => MuteCalls.Add(muted);
    }

    [Fact]
    public void TheMuteSwitchIsRememberedAcrossARestart()
    {
        var prefs = new MemoryPreferenceBackend();
        using (var first = TestWorld.Start(prefs: prefs))
        {
            Assert.False(first.Engine.Audio.Muted);
            first.Engine.Audio.ToggleMute();
            first.Step();
        }

        using (var second = TestWorld.Start(prefs: prefs))
        {
            var audio = second.Engine.Audio;
            Assert.True(audio.Muted);
            Assert.Equal(1, second.Engine.Prefs.GetInt(AudioSystem.MutedKey, 0));
            // A fresh output hears at once that it starts muted.
            var output = new RecordingOutput();
            audio.Output = output;
            Assert.Equal([true], output.MuteCalls);

            audio.ToggleMute();
            second.Step();
        }

        using var third = TestWorld.Start(prefs: prefs);
        Assert.False(third.Engine.Audio.Muted);
    }

    [Fact]
    public void MutedCuesAreCountedButNotHeard()
    {
        using var sim = TestWorld.Start();
        var audio = sim.Engine.Audio;
        var output = new RecordingOutput();
        audio.Output = output;

        audio.Play(Footstep, 0.5f, 0.9f);
        audio.Muted = true;
        audio.Play(Footstep);
        audio.Play(Shot);
        audio.Muted = false;
        audio.Play(Shot);

        Assert.Equal([(Footstep, 0.5f, 0.9f), (Shot, 1f, 1f)], output.Played);
        Assert.Equal(2, audio.PlayedCount(Footstep));
        Assert.Equal(2, audio.PlayedCount(Shot));
        Assert.Equal(0, audio.PlayedCount(Explosion));
    }

    [Fact]
    public void WithoutAnOutputCuesAreOnlyCounted()
    {
        using var sim = TestWorld.Start();
        var audio = sim.Engine.Audio;
        Assert.Null(audio.Output);

        audio.Play(Click);
        audio.ToggleMute();
        audio.Play(Click);

        Assert.Equal(2, audio.PlayedCount(Click));
    }

    [Fact]
    public void TheOutputAndListenersHearEachRealChangeOnce()
    {
        using var sim = TestWorld.Start();
        var audio = sim.Engine.Audio;
        var output = new RecordingOutput();
        audio.Output = output;
        var heard = new List<bool>();
        audio.MutedChanged += heard.Add;

        audio.Muted = true;
        audio.Muted = true;
        audio.ToggleMute();
        audio.Muted = false;

        Assert.Equal([true, false], heard);
        Assert.Equal([false, true, false], output.MuteCalls);
    }
}
