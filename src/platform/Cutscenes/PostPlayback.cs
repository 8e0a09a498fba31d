namespace Fusewick.Platform.Cutscenes;

/// <summary>What an activation track leaves its object as when the cut-scene ends or is stopped.</summary>
public enum PostPlayback
{
    /// <summary>As the track last set it.</summary>
    LeaveAsIs,
    Active,
    Inactive,
    /// <summary>As it was when the cut-scene started.</summary>
    Revert,
}
