namespace Fusewick.Platform.Services;

/// <summary>Install attribution: reports that the game was installed and opened.</summary>
public interface IAttributionService
{
    /// <summary>The service's name, which its scene object carries.</summary>
    string Name { get; }

    void Start(AttributionConfig config);
}

public enum AttributionEnvironment { Sandbox, Production }

public enum AttributionLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }

/// <summary>The configuration the attribution service is started with.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
{
    public string AppToken { get; } = appToken;
    public AttributionEnvironment Environment { get; } = environment;
    public bool AllowSuppressLogLevel { get; } = allowSuppressLogLevel;
    public AttributionLogLevel LogLevel { get; private set; } = AttributionLogLevel.Info;
    public bool SendInBackground { get; private set; }

    public void SetLogLevel(AttributionLogLevel level) => LogLevel = level;
    public void SetSendInBackground(bool value) => SendInBackground = value;
}
