using Fusewick.Platform.Core;

namespace Fusewick.Platform.Cameras;

/// <summary>How the brain moves from one view to the next: a style and a duration in seconds.</summary>
public struct CameraBlend
{
    [Authored("style")] public CameraBlendStyle Style;
    [Authored("duration")] public float Duration;

    public CameraBlend(CameraBlendStyle style, float duration)
    {
        Style = style;
        Duration = duration;
    }

    public static CameraBlend Cut => new(CameraBlendStyle.Cut, 0f);

    public readonly bool IsCut => Style == CameraBlendStyle.Cut || Duration <= 0f;

    /// <summary>How far along the blend is after elapsed seconds: 0 at the start, 1 at the end.</summary>
    public readonly float Weight(float elapsed)
    {
        if (IsCut) return 1f;
        float t = Math.Clamp(elapsed / Duration, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => t * (2f - t),
            _ => t,
        };
    }
}
