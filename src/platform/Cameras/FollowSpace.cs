namespace Fusewick.Platform.Cameras;

/// <summary>Which axes a follow offset is measured along.</summary>
public enum FollowSpace
{
    /// <summary>World axes: the view keeps its direction however the target turns.</summary>
    World,
    /// <summary>The target's own axes: the view swings round behind a turning target.</summary>
    Target,
}
