using System.Buffers.Binary;
using Fusewick.Platform.Audio;

namespace Fusewick.Platform.Tests.Audio;

/// <summary>The bank the game registers its sounds in, and the WAV files made from them.</summary>
public class SoundBankTests
{
    private static PcmSound Beep(int rate)
    {
        var mix = new float[SoundSynth.Length(0.1f, rate)];
        SoundSynth.AddSweptSine(mix, rate, 0f, 0.1f, 880f, 660f, 0.01f, 1f, 0.002f, 0.05f);
        return SoundSynth.Finish(mix, rate, 0.5f);
    }

    [Fact]
    public void SoundsAreRegisteredUnderTheIdsTheGameChoosesOnceEach()
    {
        var bank = new SoundBank();
        bank.Register(new SoundId(2), new SoundDefinition("Beep", Beep, Voices: 3, PitchSpread: 0.1f));

        Assert.Equal(3, bank.Count);
        Assert.Equal("Beep", bank.Get(new SoundId(2))!.Name);
        Assert.Null(bank.Get(new SoundId(0)));
        Assert.Null(bank.Get(new SoundId(7)));
        Assert.Equal(SoundBank.SampleRate, bank.Render(new SoundId(2)).SampleRate);
        Assert.Null(bank.RenderMusic());
        var twice = Assert.Throws<InvalidOperationException>(() => bank.Register(new SoundId(2), new SoundDefinition("Other", Beep)));
        Assert.Contains("'Beep'", twice.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => bank.Register(new SoundId(-1), new SoundDefinition("Neg", Beep)));
        Assert.Throws<ArgumentOutOfRangeException>(() => bank.Register(new SoundId(3), new SoundDefinition("Mute", Beep, Voices: 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => bank.Render(new SoundId(0)));
    }

    [Fact]
    public void WavFilesCarryTheSamplesAsMono16Bit()
    {
        var sound = Beep(SoundBank.SampleRate);
        var bytes = WavEncoder.Encode(sound);
        var span = bytes.AsSpan();

        Assert.Equal("RIFF"u8.ToArray(), span[..4].ToArray());
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVEfmt "u8.ToArray(), span[8..16].ToArray());
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..])); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..])); // mono
        Assert.Equal(sound.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data"u8.ToArray(), span[36..40].ToArray());
        Assert.Equal(sound.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
        for (int i = 0; i < sound.Samples.Length; i++) Assert.Equal(sound.Samples[i], BinaryPrimitives.ReadInt16LittleEndian(span[(44 + (2 * i))..]));
    }

}

/// <summary>Started by every engine made with this test assembly, as the game's module is with the game's.</summary>
public sealed class BeepModule : Fusewick.Platform.Core.IEngineModule
{
    public static readonly SoundId Beep = new(31);

    public void Start(Fusewick.Platform.Core.Engine engine)
    {
        engine.Audio.Bank.Register(Beep, new SoundDefinition("FromTheModule", rate => new PcmSound(new short[rate / 100], rate, loops: false)));
        engine.Audio.ButtonClick = Beep;
    }
}
