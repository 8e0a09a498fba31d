using Fusewick.Platform.Core;

namespace Fusewick.Platform.Cameras;

/// <summary>A blend used between two particular cameras instead of the default; an empty end matches any camera.</summary>
public sealed class CameraBlendRule
{
    [Authored("from")] public VirtualCamera? From;
    [Authored("to")] public VirtualCamera? To;
    [Authored("blend")] public CameraBlend Blend = new(CameraBlendStyle.EaseInOut, 1f);
}
