using Fusewick.Platform.Audio;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The quiet tune under the game: four bars of a tiptoeing minor progression (Am, F, Dm, E) at
/// 120 beats a minute, muted plucked bass, a soft pad, a few mallet notes and a brushed shaker.
/// Every note is written into a ring the length of the loop, so a tail that runs past the end
/// sounds at the start: the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    private const float Beat = 0.5f;
    private const float Bar = 4 * Beat;
    private const int Bars = 4;

    public const float Seconds = Bars * Bar;

    // Per bar: the bass line's four quarter notes and the pad chord.
    private static readonly float[][] BassLines =
    [
        [110f, 164.81f, 220f, 164.81f],
        [87.31f, 130.81f, 174.61f, 130.81f],
        [73.42f, 110f, 146.83f, 110f],
        [82.41f, 123.47f, 164.81f, 103.83f],
    ];

    private static readonly float[][] Chords =
    [
        [220f, 261.63f, 329.63f],
        [174.61f, 220f, 261.63f],
        [146.83f, 174.61f, 220f],
        [164.81f, 207.65f, 246.94f],
    ];

    // (bar, beat, frequency) of the mallet's little figure.
    private static readonly (int Bar, float Beat, float Frequency)[] Mallet =
    [
        (0, 1.5f, 659.25f), (0, 2.5f, 523.25f),
        (2, 1.5f, 698.46f), (2, 2.5f, 587.33f),
        (3, 3f, 493.88f), (3, 3.5f, 415.3f),
    ];

    public static PcmSound Render(int rate)
    {
        var ring = new float[SoundSynth.Length(Seconds, rate)];
        var noise = new NoiseSource(71);
        for (int bar = 0; bar < Bars; bar++)
        {
            float barStart = bar * Bar;
            // Each chord swells in, holds the bar and fades under the next one.
            SoundSynth.AddPadChord(ring, rate, barStart, Bar + 0.6f, Chords[bar], 0.05f, 900f, 0.5f, 0.9f, wrap: true);
            for (int beat = 0; beat < 4; beat++)
                AddBass(ring, rate, barStart + (beat * Beat), BassLines[bar][beat], beat == 0 ? 0.5f : 0.38f);
            for (int eighth = 0; eighth < 8; eighth++)
                AddShaker(ring, rate, barStart + (eighth * Beat * 0.5f), eighth % 2 == 1 ? 0.05f : 0.025f, ref noise);
        }
        foreach (var (bar, beat, frequency) in Mallet) AddMallet(ring, rate, (bar * Bar) + (beat * Beat), frequency, 0.16f);
        return SoundSynth.Finish(ring, rate, 0.45f, loops: true);
    }

    // A muted pluck: a saw through a low-pass that closes fast, over a sine for weight.
    private static void AddBass(float[] ring, int rate, float start, float frequency, float amplitude)
    {
        int first = (int)(start * rate);
        int count = SoundSynth.Length(0.45f, rate);
        var filter = new StateVariableFilter(900f, 0.9f, rate);
        var envelope = new AttackDecayEnvelope(0.004f, 0.09f, rate);
        float phase = 0f;
        float inc = frequency / rate;
        for (int i = 0; i < count; i++)
        {
            if ((i & 15) == 0) filter.Tune(160f + (900f * MathF.Exp(-(float)i / rate / 0.04f)), 0.9f, rate);
            float tone = (filter.Low(SoundSynth.Saw(phase, inc)) * 0.8f) + (SoundSynth.Sine(phase) * 0.6f);
            phase += inc;
            if (phase >= 1f) phase -= 1f;
            Add(ring, first + i, tone * amplitude * envelope.Next());
        }
    }

    private static void AddShaker(float[] ring, int rate, float start, float amplitude, ref NoiseSource noise)
    {
        int first = (int)(start * rate);
        int count = SoundSynth.Length(0.12f, rate);
        var filter = new StateVariableFilter(6500f, 0.8f, rate);
        var envelope = new AttackDecayEnvelope(0.006f, 0.02f, rate);
        for (int i = 0; i < count; i++) Add(ring, first + i, filter.High(noise.Next()) * amplitude * envelope.Next());
    }

    private static void AddMallet(float[] ring, int rate, float start, float frequency, float amplitude)
    {
        int first = (int)(start * rate);
        int count = SoundSynth.Length(1.2f, rate);
        var body = new AttackDecayEnvelope(0.003f, 0.22f, rate);
        var strike = new AttackDecayEnvelope(0.003f, 0.05f, rate);
        float phase = 0f;
        float overtone = 0f;
        for (int i = 0; i < count; i++)
        {
            float tone = (SoundSynth.Sine(phase) * body.Next()) + (0.2f * SoundSynth.Sine(overtone) * strike.Next());
            phase = SoundSynth.Advance(phase, frequency, rate);
            overtone = SoundSynth.Advance(overtone, frequency * 4f, rate);
            Add(ring, first + i, tone * amplitude);
        }
    }

    private static void Add(float[] ring, int index, float value)
    {
        if (index >= ring.Length) index -= ring.Length;
        ring[index] += value;
    }
}
