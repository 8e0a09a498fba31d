/*
 * Checks the triangles that cover the filled part of an image, in a unit square whose y grows
 * downwards. One test runs ImageFill.Triangles over a table of settings, the other goes through an
 * Image and its FillAmount. Both measure the result with the geometry helpers at the end, which
 * take the triangles as a flat list of three corners each.
 */
using System.Numerics;
using Fusewick.Platform.UI;

namespace Fusewick.Platform.Tests.UI;

public class ImageFillTests
{
    /// <summary>
    /// Points are given as fractions of the square. The vertical default fills from the bottom, so
    /// amount 0.3 covers y from 0.7 to 1: 0.75 is inside and 0.65 is not. The counter-clockwise row
    /// mirrors the clockwise one, hence the same area.
    /// </summary>
    public static TheoryData<FillMethod, FillOrigin, bool, float, float, string, string> Fills => new()
    {
        // method, origin, clockwise, amount, covered area, points inside, points outside ("x,y;x,y" or "@degrees" clockwise from the top)
        { FillMethod.Horizontal, FillOrigin.Default, true, 0f, 0f, "", "0.01,0.5;0.5,0.5" },
        { FillMethod.Horizontal, FillOrigin.Default, true, 0.3f, 0.3f, "0.05,0.1;0.29,0.9", "0.31,0.5;0.9,0.5" },
        { FillMethod.Horizontal, FillOrigin.Right, true, 0.3f, 0.3f, "0.71,0.5;0.99,0.5", "0.69,0.5;0.1,0.5" },
        { FillMethod.Horizontal, FillOrigin.Default, true, 1f, 1f, "0.01,0.01;0.99,0.99", "" },
        { FillMethod.Vertical, FillOrigin.Default, true, 0.3f, 0.3f, "0.5,0.75;0.5,0.99", "0.5,0.65;0.5,0.1" },
        { FillMethod.Radial, FillOrigin.Default, true, 0f, 0f, "", "@10;@180" },
        // 108 degrees from the top: the whole top-right triangle (0.125) plus the right edge down to y 0.6625 (0.1656).
        { FillMethod.Radial, FillOrigin.Default, true, 0.3f, 0.290625f, "@5;@50;@100", "@115;@200;@300" },
        { FillMethod.Radial, FillOrigin.Default, false, 0.3f, 0.290625f, "@355;@300;@260", "@20;@100;@240" },
        { FillMethod.Radial, FillOrigin.Default, true, 1f, 1f, "@1;@90;@180;@359", "" },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void The_fill_covers_what_its_amount_says(FillMethod method, FillOrigin origin, bool clockwise, float amount, float area, string inside, string outside)
    {
        var triangles = new List<Vector2>();

        ImageFill.Triangles(method, origin, clockwise, amount, triangles);

        Assert.Equal(0, triangles.Count % 3);
        // The area is a plain sum, so overlapping triangles would count twice; the points below
        // then check that the right part is covered, which a matching sum alone would not show.
        Assert.Equal(area, Area(triangles), 0.0001f);
        foreach (var point in Points(inside)) Assert.True(Covers(triangles, point), $"{point} should be filled");
        foreach (var point in Points(outside)) Assert.False(Covers(triangles, point), $"{point} should be empty");
    }

    [Fact]
    public void An_image_fills_by_its_own_settings_with_the_amount_clamped()
    {
        var image = new Image { FillMethod = FillMethod.Horizontal };
        var triangles = new List<Vector2>();

        image.FillAmount = 1.7f;
        image.FillTriangles(triangles);
        float overfilled = Area(triangles);
        image.FillAmount = 0.3f;
        // The list still holds the first fill here. FillTriangles has to replace its content, or
        // the area would come to 1 + 0.3 instead of 0.3.
        image.FillTriangles(triangles);

        Assert.Equal(1f, overfilled, 0.0001f);
        Assert.Equal(0.3f, Area(triangles), 0.0001f);
    }

    private static IEnumerable<Vector2> Points(string text)
    {
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.StartsWith('@'))
            {
                float radians = float.Parse(part[1..], System.Globalization.CultureInfo.InvariantCulture) * MathF.PI / 180f;
                yield return new Vector2(0.5f + (0.35f * MathF.Sin(radians)), 0.5f - (0.35f * MathF.Cos(radians)));
                continue;
            }
            var xy = part.Split(',');
            yield return new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static float Area(List<Vector2> triangles)
    {
        float area = 0f;
        // The absolute value makes the winding order of a triangle irrelevant.
        for (int i = 0; i < triangles.Count; i += 3) area += MathF.Abs(Cross(triangles[i + 1] - triangles[i], triangles[i + 2] - triangles[i])) * 0.5f;
        return area;
    }

    private static bool Covers(List<Vector2> triangles, Vector2 p)
    {
        for (int i = 0; i < triangles.Count; i += 3)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
            bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
            // Mixed signs mean the point is outside; a zero means it lies on an edge's line, so
            // points on the border count as covered. A triangle collapsed to a single point gives
            // three zeros and would cover everything.
            if (!(negative && positive)) return true;
        }
        return false;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
