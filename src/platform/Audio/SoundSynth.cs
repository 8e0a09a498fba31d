namespace Fusewick.Platform.Audio;

/// <summary>
/// The building blocks the sound recipes are made of: envelopes, band-limited oscillators,
/// filtered noise bursts, and the last step that turns a float mix into 16-bit samples.
/// </summary>
public static class SoundSynth
{
    private const int SineTableSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    private static float[] MakeSineTable()
    {
        var table = new float[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++) table[i] = MathF.Sin(i * MathF.Tau / SineTableSize);
        return table;
    }

    /// <summary>sin(2 pi phase) for a phase in [0, 1), from a table: the synthesiser's oscillators are read millions of times.</summary>
    public static float Sine(float phase)
    {
        float x = phase * SineTableSize;
        int i = (int)x;
        if ((uint)i >= SineTableSize)
        {
            phase -= MathF.Floor(phase);
            x = phase * SineTableSize;
            i = Math.Min((int)x, SineTableSize - 1);
        }
        float frac = x - i;
        return SineTable[i] + ((SineTable[i + 1] - SineTable[i]) * frac);
    }

    /// <summary>Samples needed for a duration.</summary>
    public static int Length(float seconds, int sampleRate) => (int)MathF.Ceiling(seconds * sampleRate);

    public static float SmoothStep(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    /// <summary>A smooth rise, a hold and a smooth fall, zero outside [0, length].</summary>
    public static float Window(float t, float rise, float length, float fall)
    {
        if (t <= 0f || t >= length) return 0f;
        float up = rise > 0f ? SmoothStep(t / rise) : 1f;
        float down = fall > 0f ? SmoothStep((length - t) / fall) : 1f;
        return MathF.Min(up, down);
    }

    /// <summary>A sawtooth with its jumps rounded off (PolyBLEP), so high notes do not alias.</summary>
    public static float Saw(float phase, float increment)
    {
        float v = (2f * phase) - 1f;
        return v - PolyBlep(phase, increment);
    }

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>Advances a phase in [0, 1) by one sample of a frequency.</summary>
    public static float Advance(float phase, float frequency, int sampleRate)
    {
        phase += frequency / sampleRate;
        return phase >= 1f ? phase - MathF.Floor(phase) : phase;
    }

    /// <summary>
    /// Adds a tone whose pitch glides exponentially from <paramref name="from"/> to <paramref name="to"/>
    /// (time constant <paramref name="glide"/>), shaped by attack and decay.
    /// </summary>
    public static void AddSweptSine(float[] mix, int sampleRate, float start, float seconds, float from, float to, float glide, float amplitude, float attack, float decay)
    {
        int first = (int)(start * sampleRate);
        int count = Math.Min(Length(seconds, sampleRate), mix.Length - first);
        float phase = 0f;
        float excess = from - to;
        float glideFactor = MathF.Exp(-1f / (glide * sampleRate));
        var envelope = new AttackDecayEnvelope(attack, decay, sampleRate);
        for (int i = 0; i < count; i++)
        {
            phase = Advance(phase, to + excess, sampleRate);
            excess *= glideFactor;
            mix[first + i] += Sine(phase) * amplitude * envelope.Next() * TailFade(i, count, sampleRate);
        }
    }

    /// <summary>
    /// Adds a bell-like note: partials at the given ratios of the base frequency, each with its
    /// own level and decay, so the upper ones die first as in a struck bar.
    /// </summary>
    public static void AddPartials(float[] mix, int sampleRate, float start, float frequency, float amplitude, ReadOnlySpan<float> ratios, ReadOnlySpan<float> levels, ReadOnlySpan<float> decays, float attack = 0.002f)
    {
        int first = (int)(start * sampleRate);
        float longest = 0f;
        foreach (float d in decays) longest = MathF.Max(longest, d);
        int count = Math.Min(Length(attack + (longest * 7f), sampleRate), mix.Length - first);
        for (int p = 0; p < ratios.Length; p++)
        {
            float f = frequency * ratios[p];
            if (f > sampleRate * 0.45f) continue;
            float phase = 0f;
            float level = amplitude * levels[p];
            var envelope = new AttackDecayEnvelope(attack, decays[p], sampleRate);
            for (int i = 0; i < count; i++)
            {
                mix[first + i] += Sine(phase) * level * envelope.Next() * TailFade(i, count, sampleRate);
                phase = Advance(phase, f, sampleRate);
            }
        }
    }

    /// <summary>
    /// Adds a short burst of noise through a band-pass filter: one pop of a crackle, one bit of
    /// debris, the snap of a shot.
    /// </summary>
    public static void AddNoiseBurst(float[] mix, int sampleRate, int first, float amplitude, float centre, float q, float attack, float decay, ref NoiseSource noise)
    {
        var filter = new StateVariableFilter(centre, q, sampleRate);
        int count = Math.Min(Length(attack + (decay * 7f), sampleRate), mix.Length - first);
        var envelope = new AttackDecayEnvelope(attack, decay, sampleRate);
        for (int i = 0; i < count; i++) mix[first + i] += filter.Band(noise.Next()) * amplitude * envelope.Next() * TailFade(i, count, sampleRate);
    }

    /// <summary>1, falling smoothly to 0 over the last 10 ms of a part, so a part cut short by the end of its sound or its own length stops without a click.</summary>
    public static float TailFade(int index, int count, int sampleRate)
    {
        int left = count - index;
        int fade = sampleRate / 100;
        return left >= fade ? 1f : SmoothStep((float)left / fade);
    }

    /// <summary>A soft pad: two slightly detuned saws per note, through one low-pass, faded in and out.</summary>
    public static void AddPadChord(float[] mix, int sampleRate, float start, float seconds, ReadOnlySpan<float> notes, float amplitude, float cutoff, float rise, float fall, bool wrap = false)
    {
        int first = (int)(start * sampleRate);
        int count = Length(seconds, sampleRate);
        if (!wrap) count = Math.Min(count, mix.Length - first);
        Span<float> phases = stackalloc float[notes.Length * 2];
        Span<float> steps = stackalloc float[notes.Length * 2];
        for (int n = 0; n < notes.Length; n++)
        {
            // Phase steps per sample, for the voice a few cents either side of the note.
            steps[2 * n] = notes[n] * 0.9965f / sampleRate;
            steps[(2 * n) + 1] = notes[n] * 1.0035f / sampleRate;
            phases[2 * n] = 0.13f * n;
            phases[(2 * n) + 1] = 0.57f + (0.21f * n);
        }
        var filter = new StateVariableFilter(cutoff, 0.7f, sampleRate);
        for (int i = 0; i < count; i++)
        {
            float sum = 0f;
            for (int v = 0; v < phases.Length; v++)
            {
                float inc = steps[v];
                sum += Saw(phases[v], inc);
                float p = phases[v] + inc;
                phases[v] = p >= 1f ? p - 1f : p;
            }
            float t = (float)i / sampleRate;
            int j = first + i;
            if (j >= mix.Length) j -= mix.Length;
            mix[j] += filter.Low(sum) * amplitude * Window(t, rise, seconds, fall);
        }
    }

    /// <summary>
    /// Makes the finished sound: silent first and last samples (a one-shot starts and stops
    /// without a click), the loudest sample at <paramref name="peak"/> of full scale, 16-bit.
    /// A loop keeps its ends as they are, since they meet each other.
    /// </summary>
    public static PcmSound Finish(float[] mix, int sampleRate, float peak, bool loops = false)
    {
        if (!loops) FadeEnds(mix, sampleRate);
        float max = 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            float v = mix[i];
            // A filter pushed past its range fills the rest of a sound with NaN; say so rather than play silence.
            if (!float.IsFinite(v)) throw new InvalidOperationException($"A sound recipe made a non-finite sample at {i} of {mix.Length}.");
            max = MathF.Max(max, MathF.Abs(v));
        }
        float scale = max > 0f ? Math.Clamp(peak, 0f, 1f) * 32767f / max : 0f;
        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++) samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * scale), -32767f, 32767f);
        return new PcmSound(samples, sampleRate, loops);
    }

    // 2 ms in, short enough to keep a shot's snap; up to 30 ms out, a quarter of a short sound.
    private static void FadeEnds(float[] mix, int sampleRate)
    {
        int fadeIn = Math.Min(mix.Length / 4, Length(0.002f, sampleRate));
        int fadeOut = Math.Min(mix.Length / 4, Length(0.03f, sampleRate));
        for (int i = 0; i < fadeIn; i++) mix[i] *= Raise((float)i / fadeIn);
        for (int i = 0; i < fadeOut; i++) mix[mix.Length - 1 - i] *= Raise((float)i / fadeOut);
    }

    private static float Raise(float x) => 0.5f - (0.5f * MathF.Cos(x * MathF.PI));

    /// <summary>Scales a mix so its loudest sample is 1.</summary>
    public static void Normalise(float[] mix)
    {
        float max = 0f;
        foreach (float v in mix) max = MathF.Max(max, MathF.Abs(v));
        if (!(max > 0f)) return;
        float scale = 1f / max;
        for (int i = 0; i < mix.Length; i++) mix[i] *= scale;
    }

    /// <summary>A gentle saturation (of a normalised mix), scaled so 1 stays 1: warms a boom and tames its peaks.</summary>
    public static void Saturate(float[] mix, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < mix.Length; i++) mix[i] = MathF.Tanh(mix[i] * drive) * norm;
    }
}
