using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Cameras;

/// <summary>
/// Shakes the view of the virtual camera on the same object while enabled: smooth noise on
/// position (along the view's own axes) and on pitch, yaw and roll. Switching it off puts the
/// view straight back where the camera holds it.
/// </summary>
public sealed class CameraNoise : Behaviour
{
    /// <summary>Largest position offset, in metres.</summary>
    [Authored("amplitude")] private float _amplitude = 0.12f;
    /// <summary>Largest turn, in degrees.</summary>
    [Authored("rotationAmplitude")] private float _rotationAmplitude = 1.5f;
    /// <summary>Roughly how many swings per second.</summary>
    [Authored("frequency")] private float _frequency = 8f;
    [Authored("seed")] private int _seed = 17;

    private float _time;

    public float Amplitude { get => _amplitude; set => _amplitude = value; }
    public float RotationAmplitude { get => _rotationAmplitude; set => _rotationAmplitude = value; }
    public float Frequency { get => _frequency; set => _frequency = value; }

    /// <summary>Moves the noise on by deltaTime and returns the state shaken by it.</summary>
    public CameraState Apply(in CameraState state, float deltaTime)
    {
        _time += deltaTime * _frequency;
        float x = _time;
        var local = new Vector3(Noise(x, _seed), Noise(x, _seed + 1), Noise(x, _seed + 2) * 0.5f) * _amplitude;
        var turn = new Vector3(Noise(x, _seed + 3), Noise(x, _seed + 4), Noise(x, _seed + 5) * 0.5f) * _rotationAmplitude;
        var offset = Vector3.Transform(local, state.Rotation);
        var rotation = Quaternion.Normalize(state.Rotation * EulerAngles.ToQuaternion(turn));
        return new CameraState(state.Position + offset, rotation, state.FieldOfView);
    }

    /// <summary>One-dimensional gradient noise in about -1..1, smooth in x, a different wave per channel.</summary>
    public static float Noise(float x, int channel)
    {
        float cell = MathF.Floor(x);
        float f = x - cell;
        int i = (int)cell;
        float g0 = Gradient(i, channel), g1 = Gradient(i + 1, channel);
        float fade = f * f * f * (f * (f * 6f - 15f) + 10f);
        float a = g0 * f, b = g1 * (f - 1f);
        return (a + (b - a) * fade) * 2f;
    }

    private static float Gradient(int lattice, int channel)
    {
        uint h = unchecked((uint)lattice * 0x9E3779B1u ^ (uint)channel * 0x85EBCA77u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
