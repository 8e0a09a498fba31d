using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Routines;
using Fusewick.Platform.Timing;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// How a window's panel comes in (the shop, the pause screen): it grows from a little smaller
/// with a slight overshoot while its group fades up, on the real clock, since the game's clock
/// stands still while such a window is open.
/// </summary>
public static class PanelPop
{
    public static IEnumerator<Wait> In(GameTime time, GameObject? panel, CanvasGroup? fade, float seconds, float from)
    {
        var pop = Progress.Over(seconds, time, Clock.Real);
        while (!pop.Done)
        {
            pop.Step();
            float t = pop.Clamped;
            float scale = from + ((1f - from) * EaseOutBack(t));
            if (panel is not null) panel.Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (fade is not null) fade.Alpha = MathF.Min(1f, t * 2f);
            yield return Wait.NextFrame;
        }
        Reset(panel, fade);
    }

    /// <summary>The panel at full size and fully shown.</summary>
    public static void Reset(GameObject? panel, CanvasGroup? fade)
    {
        if (panel is not null) panel.Transform.LocalScale = Vector3.One;
        if (fade is not null) fade.Alpha = 1f;
    }

    private static float EaseOutBack(float t)
    {
        const float overshoot = 1.7f;
        float u = t - 1f;
        return 1f + (u * u * (((overshoot + 1f) * u) + overshoot));
    }
}
