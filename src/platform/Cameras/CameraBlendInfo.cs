namespace Fusewick.Platform.Cameras;

/// <summary>A blend in progress: from which camera to which, how long it takes and how far it has come.</summary>
public readonly record struct CameraBlendInfo(VirtualCamera? From, VirtualCamera To, CameraBlend Blend, float Elapsed)
{
    public float Duration => Blend.Duration;

    /// <summary>Eased progress, 0 at the start, 1 when done.</summary>
    public float Weight => Blend.Weight(Elapsed);

    public bool IsDone => Blend.IsCut || Elapsed >= Blend.Duration;
}
