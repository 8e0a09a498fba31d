using Fusewick.Platform.Audio;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// What each cue sounds like, as code: a soft cartoon world, so thumps are round, noises are
/// filtered and nothing is harsh. Each recipe mixes into floats and <see cref="SoundSynth.Finish"/>
/// sets its level; the levels are relative to one another (a shot well over a footstep).
/// </summary>
internal static class SoundRecipes
{
    public static PcmSound Render(SoundCue cue, int sampleRate) => cue switch
    {
        SoundCue.Footstep => Footstep(sampleRate),
        SoundCue.Powder => Powder(sampleRate),
        SoundCue.Shot => Shot(sampleRate),
        SoundCue.Crackle => Crackle(sampleRate),
        SoundCue.Explosion => Explosion(sampleRate),
        SoundCue.CoinTick => CoinTick(sampleRate),
        SoundCue.Click => Click(sampleRate),
        SoundCue.Purchase => Purchase(sampleRate),
        SoundCue.WinSting => WinSting(sampleRate),
        _ => throw new ArgumentOutOfRangeException(nameof(cue), cue, "no recipe for this cue"),
    };

    // A padded tiptoe: a round low "tup" and a little scuff of the sole.
    private static PcmSound Footstep(int rate)
    {
        var mix = new float[SoundSynth.Length(0.16f, rate)];
        SoundSynth.AddSweptSine(mix, rate, 0f, 0.16f, 150f, 70f, 0.018f, 1f, 0.003f, 0.03f);
        var noise = new NoiseSource(11);
        var scuff = new StateVariableFilter(1100f, 0.9f, rate);
        var body = new StateVariableFilter(380f, 0.7f, rate);
        var scuffEnvelope = new AttackDecayEnvelope(0.004f, 0.022f, rate);
        var bodyEnvelope = new AttackDecayEnvelope(0.002f, 0.04f, rate);
        for (int i = 0; i < mix.Length; i++)
        {
            float n = noise.Next();
            mix[i] += (scuff.Band(n) * 0.9f * scuffEnvelope.Next()) + (body.Low(n) * 0.9f * bodyEnvelope.Next());
        }
        return SoundSynth.Finish(mix, rate, 0.42f);
    }

    // One grain of sand pouring: a soft band of hiss, made grainy by many tiny ticks riding on it.
    // Grains follow each other while the runner walks, so each rises and falls smoothly.
    private static PcmSound Powder(int rate)
    {
        const float seconds = 0.5f;
        var mix = new float[SoundSynth.Length(seconds, rate)];
        var noise = new NoiseSource(23);
        var high = new StateVariableFilter(2200f, 0.7f, rate);
        var low = new StateVariableFilter(7000f, 0.7f, rate);
        float grains = 0f;
        float grainDecay = MathF.Exp(-1f / (0.0025f * rate));
        float grainChance = 900f / rate;
        for (int i = 0; i < mix.Length; i++)
        {
            float t = (float)i / rate;
            if (noise.NextUnit() < grainChance) grains += noise.Range(0.4f, 1.6f);
            grains *= grainDecay;
            float band = low.Low(high.High(noise.Next()));
            mix[i] = band * (0.45f + grains) * SoundSynth.Window(t, 0.14f, seconds, 0.3f);
        }
        return SoundSynth.Finish(mix, rate, 0.2f);
    }

    // A cartoon pistol: a bright snap, a body of noise that darkens fast, a low kick and a short room tail.
    private static PcmSound Shot(int rate)
    {
        const float seconds = 0.75f;
        var mix = new float[SoundSynth.Length(seconds, rate)];
        var noise = new NoiseSource(37);
        var snap = new StateVariableFilter(3000f, 0.8f, rate);
        var body = new StateVariableFilter(4000f, 0.9f, rate);
        var room = new StateVariableFilter(700f, 0.6f, rate);
        var snapEnvelope = new AttackDecayEnvelope(0.001f, 0.01f, rate);
        var bodyEnvelope = new AttackDecayEnvelope(0.001f, 0.07f, rate);
        var roomEnvelope = new AttackDecayEnvelope(0.02f, 0.16f, rate);
        for (int i = 0; i < mix.Length; i++)
        {
            if ((i & 15) == 0) body.Tune(350f + (3600f * MathF.Exp(-(float)i / rate / 0.03f)), 0.9f, rate);
            float n = noise.Next();
            mix[i] = (snap.High(n) * 0.8f * snapEnvelope.Next())
                + (body.Low(n) * 1.2f * bodyEnvelope.Next())
                + (room.Low(n) * 0.35f * roomEnvelope.Next());
        }
        SoundSynth.AddSweptSine(mix, rate, 0f, 0.4f, 190f, 48f, 0.03f, 1.1f, 0.001f, 0.07f);
        SoundSynth.Normalise(mix);
        SoundSynth.Saturate(mix, 1.6f);
        return SoundSynth.Finish(mix, rate, 0.8f);
    }

    // A stretch of burning fuse: small pops of many colours over a low breathy roar.
    // Repeated while the fire runs, so it fades in and out.
    private static PcmSound Crackle(int rate)
    {
        const float seconds = 0.5f;
        var mix = new float[SoundSynth.Length(seconds, rate)];
        var noise = new NoiseSource(41);
        var roar = new StateVariableFilter(450f, 0.6f, rate);
        for (int i = 0; i < mix.Length; i++)
        {
            float t = (float)i / rate;
            mix[i] = roar.Low(noise.Next()) * 0.25f * SoundSynth.Window(t, 0.12f, seconds, 0.25f);
        }
        int pops = 26;
        for (int p = 0; p < pops; p++)
        {
            float at = noise.Range(0.02f, seconds - 0.06f);
            float size = noise.NextUnit();
            // Many small pops, a few big ones.
            float amplitude = 0.25f + (1.6f * size * size * size);
            SoundSynth.AddNoiseBurst(mix, rate, (int)(at * rate), amplitude, noise.Range(1400f, 6000f), 1.6f, 0.0002f, noise.Range(0.0012f, 0.004f), ref noise);
        }
        return SoundSynth.Finish(mix, rate, 0.4f);
    }

    // The level going up: a warm low boom, a roar of noise that darkens as it dies, then debris
    // pattering down, thinning out.
    private static PcmSound Explosion(int rate)
    {
        const float seconds = 3f;
        var mix = new float[SoundSynth.Length(seconds, rate)];
        var noise = new NoiseSource(53);
        var rumble = new StateVariableFilter(3000f, 0.8f, rate);
        var crack = new StateVariableFilter(900f, 0.7f, rate);
        var rumbleEnvelope = new AttackDecayEnvelope(0.004f, 0.6f, rate);
        var crackEnvelope = new AttackDecayEnvelope(0.001f, 0.03f, rate);
        for (int i = 0; i < mix.Length; i++)
        {
            if ((i & 15) == 0) rumble.Tune(120f + (2600f * MathF.Exp(-(float)i / rate / 0.25f)), 0.8f, rate);
            float n = noise.Next();
            mix[i] = (rumble.Low(n) * 1.6f * rumbleEnvelope.Next()) + (crack.High(n) * 0.5f * crackEnvelope.Next());
        }
        SoundSynth.AddSweptSine(mix, rate, 0f, 2.6f, 75f, 30f, 0.35f, 1.3f, 0.005f, 0.5f);
        SoundSynth.AddSweptSine(mix, rate, 0f, 1.2f, 140f, 60f, 0.2f, 0.35f, 0.005f, 0.18f);

        // Debris: thinning out as it falls, each bit a pop of noise or a small wooden clunk.
        float t0 = 0.22f;
        float at = t0;
        while (at < seconds - 0.25f)
        {
            float age = at - t0;
            float loud = MathF.Exp(-age / 0.9f);
            int first = (int)(at * rate);
            SoundSynth.AddNoiseBurst(mix, rate, first, 0.5f * loud * noise.Range(0.3f, 1f), noise.Range(700f, 4200f), 1.4f, 0.0004f, noise.Range(0.003f, 0.012f), ref noise);
            if (noise.NextUnit() < 0.3f)
                SoundSynth.AddSweptSine(mix, rate, at, 0.12f, noise.Range(240f, 480f), noise.Range(150f, 220f), 0.02f, 0.25f * loud, 0.001f, 0.025f);
            // Gaps grow as the pile settles.
            at += noise.Range(0.01f, 0.05f) + (age * 0.06f);
        }
        SoundSynth.Normalise(mix);
        SoundSynth.Saturate(mix, 1.8f);
        return SoundSynth.Finish(mix, rate, 0.95f);
    }

    // One coin on the pile: a bright, quick two-tone ting.
    private static PcmSound CoinTick(int rate)
    {
        var mix = new float[SoundSynth.Length(0.12f, rate)];
        SoundSynth.AddPartials(mix, rate, 0f, 2400f, 1f, [1f, 1.5f, 2.63f], [1f, 0.55f, 0.2f], [0.03f, 0.022f, 0.01f], 0.0008f);
        return SoundSynth.Finish(mix, rate, 0.26f);
    }

    // A soft plastic tock.
    private static PcmSound Click(int rate)
    {
        var mix = new float[SoundSynth.Length(0.06f, rate)];
        SoundSynth.AddSweptSine(mix, rate, 0f, 0.06f, 1500f, 900f, 0.006f, 1f, 0.0008f, 0.007f);
        SoundSynth.AddSweptSine(mix, rate, 0f, 0.06f, 420f, 300f, 0.01f, 0.6f, 0.001f, 0.014f);
        var noise = new NoiseSource(61);
        SoundSynth.AddNoiseBurst(mix, rate, 0, 0.5f, 3500f, 1.2f, 0.0004f, 0.003f, ref noise);
        return SoundSynth.Finish(mix, rate, 0.32f);
    }

    // A hat bought: a clink of coins and two rising bell notes.
    private static PcmSound Purchase(int rate)
    {
        var mix = new float[SoundSynth.Length(1.8f, rate)];
        ReadOnlySpan<float> ratios = [1f, 2f, 3f, 4.2f];
        ReadOnlySpan<float> levels = [1f, 0.35f, 0.14f, 0.07f];
        ReadOnlySpan<float> decays = [0.34f, 0.18f, 0.11f, 0.06f];
        SoundSynth.AddPartials(mix, rate, 0f, 987.77f, 0.8f, ratios, levels, decays);
        SoundSynth.AddPartials(mix, rate, 0.1f, 1318.51f, 1f, ratios, levels, decays);
        var noise = new NoiseSource(67);
        SoundSynth.AddNoiseBurst(mix, rate, 0, 0.4f, 7000f, 1.5f, 0.0005f, 0.012f, ref noise);
        SoundSynth.AddNoiseBurst(mix, rate, (int)(0.1f * rate), 0.3f, 8000f, 1.5f, 0.0005f, 0.01f, ref noise);
        return SoundSynth.Finish(mix, rate, 0.5f);
    }

    // The level won: a quick plucked arpeggio up to the octave over a warm chord.
    private static PcmSound WinSting(int rate)
    {
        const float seconds = 2.4f;
        var mix = new float[SoundSynth.Length(seconds, rate)];
        ReadOnlySpan<float> notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        ReadOnlySpan<float> ratios = [1f, 2f, 3f];
        ReadOnlySpan<float> levels = [1f, 0.3f, 0.1f];
        for (int n = 0; n < notes.Length; n++)
        {
            bool last = n == notes.Length - 1;
            ReadOnlySpan<float> decays = last ? [0.45f, 0.25f, 0.12f] : [0.18f, 0.1f, 0.06f];
            SoundSynth.AddPartials(mix, rate, n * 0.09f, notes[n], last ? 1f : 0.8f, ratios, levels, decays, 0.003f);
        }
        SoundSynth.AddPadChord(mix, rate, 0f, 1.9f, [261.63f, 329.63f, 392f], 0.09f, 1600f, 0.04f, 0.8f);
        return SoundSynth.Finish(mix, rate, 0.6f);
    }
}
