namespace Fusewick.Platform.Services;

/// <summary>A rewarded-video advertising service.</summary>
public interface IRewardedVideoService
{
    bool IsInitialized { get; }

    /// <summary>True while a video covers the screen.</summary>
    bool IsShowing { get; }

    void Initialize(string gameId, bool testMode, bool enablePerPlacementLoad);

    /// <summary>True only when a video for the placement can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Starts the video; its outcome reaches the listeners later.</summary>
    void Show(string placementId);

    void AddListener(IAdsListener listener);
    void RemoveListener(IAdsListener listener);
}
