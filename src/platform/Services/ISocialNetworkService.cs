namespace Fusewick.Platform.Services;

/// <summary>A social-network service that reports app activations and can hide the game.</summary>
public interface ISocialNetworkService
{
    string Name { get; }
    bool IsInitialized { get; }

    /// <summary>Reports that the app was opened.</summary>
    void ActivateApp();

    /// <summary>Starts the service; both callbacks arrive later on the main thread.</summary>
    void Init(Action? onInitComplete, Action<bool>? onHideGame, string? authResponse = null);
}
