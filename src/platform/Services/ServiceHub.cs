using Fusewick.Platform.Core;

namespace Fusewick.Platform.Services;

/// <summary>
/// The outside services the game talks to, as the host built them (<see cref="EngineOptions.Services"/>).
/// <see cref="Local"/> builds the local stand-ins that behave like the real services; a host may
/// swap any of them before play.
/// </summary>
public sealed class ServiceHub
{
    /// <summary>The local stand-ins, with their settings from content/settings/services.json; files they keep go to dataDirectory.</summary>
    public static ServiceHub Local(Engine engine, string? dataDirectory) => new(engine, dataDirectory);

    private ServiceHub(Engine engine, string? dataDirectory)
    {
        Settings = ServiceSettings.Load(engine.Content, engine.Log);
        Events = new ServiceEventLog(dataDirectory is null ? null : Path.Combine(dataDirectory, ServiceEventLog.FileName));
        LocalVideo = new LocalRewardedVideo(engine, Settings, Events) { Mode = Settings.VideoMode };
        LocalSocial = new LocalSocialNetwork(engine, Settings, Events);
        LocalHaptics = new LocalHaptics(engine);
        Ads = LocalVideo;
        Social = LocalSocial;
        Haptics = LocalHaptics;
        Attribution = new LocalAttribution(Events);
        engine.AddSystem(LocalVideo);
        engine.AddSystem(LocalSocial);
        engine.AddSystem(LocalHaptics);
    }

    public ServiceSettings Settings { get; }
    public ServiceEventLog Events { get; }

    public IRewardedVideoService Ads { get; set; }
    public IAttributionService Attribution { get; set; }
    public ISocialNetworkService Social { get; set; }
    public IHaptics Haptics { get; set; }

    /// <summary>The local implementations, for the host's overlays and for tests.</summary>
    public LocalRewardedVideo LocalVideo { get; }
    public LocalSocialNetwork LocalSocial { get; }
    public LocalHaptics LocalHaptics { get; }
}
