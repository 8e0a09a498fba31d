using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;

namespace HALVERY.HC.Fusewick;

/// <summary>From screen pixels (top-left origin) to the world, through a perspective camera.</summary>
internal static class ScreenRays
{
    /// <summary>The world point <paramref name="depth"/> units in front of the camera, under the pixel.</summary>
    public static Vector3 WorldPoint(Camera camera, ScreenInfo screen, Vector2 pixel, float depth)
    {
        var t = camera.Transform;
        if (screen.Width <= 0 || screen.Height <= 0) return t.Position + t.Forward * depth;
        float x = 2f * pixel.X / screen.Width - 1f;
        float y = 1f - 2f * pixel.Y / screen.Height;
        float tanHalf = MathF.Tan(camera.FieldOfViewFor(screen.Aspect) * MathF.PI / 360f);
        return t.Position + t.Forward * depth + t.Right * (x * tanHalf * screen.Aspect * depth) + t.Up * (y * tanHalf * depth);
    }

    /// <summary>The ray from the camera through the pixel.</summary>
    public static Ray Through(Camera camera, ScreenInfo screen, Vector2 pixel)
        => TrigUtils.MakeRay(camera.Transform.Position, WorldPoint(camera, screen, pixel, 1f));
}
