using System.Numerics;

namespace Fusewick.Platform.UI;

/// <summary>
/// The part of an image that its fill amount shows, as triangles in the image's unit box
/// ((0, 0) top left, (1, 1) bottom right). The renderer draws exactly these triangles, mapping
/// the unit box onto the image's rectangle and texture, so rounded corners and sprites stay
/// where they are while the fill uncovers them.
/// </summary>
public static class ImageFill
{
    private const float FullTurn = MathF.PI * 2f;

    private static readonly Vector2 _center = new(0.5f, 0.5f);
    private static readonly Vector2[] _corners = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];

    /// <summary>Replaces the contents of <paramref name="triangles"/> with the visible part, three points per triangle.</summary>
    public static void Triangles(FillMethod method, FillOrigin origin, bool clockwise, float amount, List<Vector2> triangles)
    {
        triangles.Clear();
        if (method == FillMethod.None || amount >= 1f)
        {
            Box(triangles, 0f, 0f, 1f, 1f);
            return;
        }
        if (!(amount > 0f)) return;
        switch (method)
        {
            case FillMethod.Horizontal when origin == FillOrigin.Right:
                Box(triangles, 1f - amount, 0f, 1f, 1f);
                break;
            case FillMethod.Horizontal:
                Box(triangles, 0f, 0f, amount, 1f);
                break;
            case FillMethod.Vertical when origin == FillOrigin.Top:
                Box(triangles, 0f, 0f, 1f, amount);
                break;
            case FillMethod.Vertical:
                Box(triangles, 0f, 1f - amount, 1f, 1f);
                break;
            case FillMethod.Radial:
                Sweep(triangles, StartDirection(origin), clockwise ? 1f : -1f, amount * FullTurn);
                break;
        }
    }

    private static Vector2 StartDirection(FillOrigin origin) => origin switch
    {
        FillOrigin.Right => new Vector2(1f, 0f),
        FillOrigin.Bottom => new Vector2(0f, 1f),
        FillOrigin.Left => new Vector2(-1f, 0f),
        _ => new Vector2(0f, -1f),
    };

    private static void Box(List<Vector2> triangles, float x0, float y0, float x1, float y1)
    {
        triangles.Add(new Vector2(x0, y0));
        triangles.Add(new Vector2(x1, y0));
        triangles.Add(new Vector2(x1, y1));
        triangles.Add(new Vector2(x0, y0));
        triangles.Add(new Vector2(x1, y1));
        triangles.Add(new Vector2(x0, y1));
    }

    // A fan from the centre: the start edge, every corner the sweep passes, the end edge.
    // With Y down, a positive angle turns clockwise on screen.
    private static void Sweep(List<Vector2> triangles, Vector2 start, float turn, float sweep)
    {
        Span<float> cornerAngles = stackalloc float[4];
        int count = 0;
        for (int i = 0; i < _corners.Length; i++)
        {
            float angle = AngleFrom(start, _corners[i] - _center, turn);
            if (angle < sweep) cornerAngles[count++] = angle;
        }
        cornerAngles[..count].Sort();

        var previous = EdgePoint(start, 0f, turn);
        for (int i = 0; i < count; i++)
        {
            var corner = EdgePoint(start, cornerAngles[i], turn);
            AddTriangle(triangles, previous, corner);
            previous = corner;
        }
        AddTriangle(triangles, previous, EdgePoint(start, sweep, turn));
    }

    private static void AddTriangle(List<Vector2> triangles, Vector2 a, Vector2 b)
    {
        triangles.Add(_center);
        triangles.Add(a);
        triangles.Add(b);
    }

    /// <summary>Angle (0..2π) from the start direction to the direction, measured the way the fill turns.</summary>
    private static float AngleFrom(Vector2 start, Vector2 direction, float turn)
    {
        float cross = (start.X * direction.Y) - (start.Y * direction.X);
        float dot = Vector2.Dot(start, direction);
        float angle = MathF.Atan2(cross * turn, dot);
        return angle < 0f ? angle + FullTurn : angle;
    }

    /// <summary>Where the ray from the centre at that angle leaves the unit box.</summary>
    private static Vector2 EdgePoint(Vector2 start, float angle, float turn)
    {
        float sin = MathF.Sin(angle * turn), cos = MathF.Cos(angle * turn);
        var direction = new Vector2((start.X * cos) - (start.Y * sin), (start.X * sin) + (start.Y * cos));
        float reach = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
        var point = _center + (direction * reach);
        return Vector2.Clamp(point, Vector2.Zero, Vector2.One);
    }
}
