namespace Fusewick.Platform.Audio;

/// <summary>
/// A two-pole state-variable filter (the trapezoidal form), which stays stable while its cutoff
/// sweeps: low, band and high outputs from one state.
/// </summary>
public struct StateVariableFilter
{
    private float _k;
    private float _a1;
    private float _a2;
    private float _a3;
    private float _ic1;
    private float _ic2;

    public StateVariableFilter(float cutoff, float q, int sampleRate)
    {
        this = default;
        Tune(cutoff, q, sampleRate);
    }

    public void Tune(float cutoff, float q, int sampleRate)
    {
        float fc = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / sampleRate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + (g * (g + _k)));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Low(float input)
    {
        Step(input, out _, out float low);
        return low;
    }

    public float Band(float input)
    {
        Step(input, out float band, out _);
        return band;
    }

    public float High(float input)
    {
        Step(input, out float band, out float low);
        return input - (_k * band) - low;
    }

    private void Step(float v0, out float v1, out float v2)
    {
        float v3 = v0 - _ic2;
        v1 = (_a1 * _ic1) + (_a2 * v3);
        v2 = _ic2 + (_a2 * _ic1) + (_a3 * v3);
        _ic1 = (2f * v1) - _ic1;
        _ic2 = (2f * v2) - _ic2;
    }
}
