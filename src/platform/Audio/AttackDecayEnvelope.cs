namespace Fusewick.Platform.Audio;

/// <summary>
/// A smooth rise then an exponential fall, stepped one sample at a time: the fall is a running
/// product, so a long note costs a multiply per sample rather than an exponential.
/// </summary>
public struct AttackDecayEnvelope
{
    private readonly int _attackSamples;
    private readonly float _factor;
    private float _level;
    private int _index;

    public AttackDecayEnvelope(float attack, float decay, int sampleRate)
    {
        _attackSamples = Math.Max(1, (int)(attack * sampleRate));
        _factor = MathF.Exp(-1f / (decay * sampleRate));
        _level = 1f;
        _index = 0;
    }

    public float Next()
    {
        int i = _index++;
        if (i < _attackSamples) return SoundSynth.SmoothStep((float)i / _attackSamples);
        float value = _level;
        _level *= _factor;
        return value;
    }
}
