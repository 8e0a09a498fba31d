using System.Numerics;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The level directions of evenly spaced headings, turned one step at a time: a sine and a cosine
/// for the first and for the step, then a few multiplications per ray. Worked in double, so a
/// thousand turns drift by far less than a float's rounding of the angle itself.
/// </summary>
/// <remarks>Headings as the cones use them: 0 looks along -Z, positive turns towards -X.</remarks>
internal struct HeadingSweep
{
    private readonly double _cos, _sin;
    private double _x, _z;

    public HeadingSweep(float firstDegrees, float stepDegrees)
    {
        double first = firstDegrees * (Math.PI / 180.0), step = stepDegrees * (Math.PI / 180.0);
        _x = -Math.Sin(first);
        _z = -Math.Cos(first);
        _cos = Math.Cos(step);
        _sin = Math.Sin(step);
    }

    /// <summary>The direction of the current heading.</summary>
    public readonly Vector3 Direction => new((float)_x, 0f, (float)_z);

    /// <summary>Turns on to the next heading.</summary>
    public void Next() => (_x, _z) = (_x * _cos + _z * _sin, _z * _cos - _x * _sin);
}
