namespace Fusewick.Platform.Services;

/// <summary>Install attribution that records its start in the service event log.</summary>
public sealed class LocalAttribution(ServiceEventLog events) : IAttributionService
{
    public string Name => "Attribution";
    public AttributionConfig? StartedWith { get; private set; }

    public void Start(AttributionConfig config)
    {
        StartedWith = config;
        // The token identifies the game to the service; keep it out of logs.
        events.Record(Name, $"start token={Mask(config.AppToken)} environment={config.Environment} allowSuppress={config.AllowSuppressLogLevel} logLevel={config.LogLevel} sendInBackground={config.SendInBackground}");
    }

    private static string Mask(string token) => token.Length <= 3 ? new string('*', token.Length) : token[..3] + new string('*', token.Length - 3);
}
