using System.Numerics;

namespace Fusewick.Platform.Paths;

/// <summary>Cubic Bezier pieces and the quadrature used to measure them.</summary>
internal static class BezierMath
{
    /// <summary>
    /// Five-point Gauss-Legendre nodes and weights on [0, 1]. Exact for polynomials up to degree 9,
    /// so only the square root in a cubic's speed is approximated; over short intervals that is tiny.
    /// </summary>
    public static readonly float[] QuadratureNodes = [0.046910077f, 0.23076534f, 0.5f, 0.76923466f, 0.95308992f];
    public static readonly float[] QuadratureWeights = [0.11846344f, 0.23931434f, 0.28444444f, 0.23931434f, 0.11846344f];

    public static Vector3 Position(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float v = 1f - u;
        return v * v * v * p0 + 3f * v * v * u * p1 + 3f * v * u * u * p2 + u * u * u * p3;
    }

    public static Vector3 Derivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float v = 1f - u;
        return 3f * (v * v * (p1 - p0) + 2f * v * u * (p2 - p1) + u * u * (p3 - p2));
    }
}
