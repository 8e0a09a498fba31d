namespace Fusewick.Platform.Cutscenes;

/// <summary>Whether a transform track's keys are relative to the object's parent or to the world.</summary>
public enum TrackSpace
{
    Local,
    World,
}
