using System.Text.Json;
using System.Text.RegularExpressions;
using Fusewick.Platform.Content;
using Fusewick.Platform.Diagnostics;

namespace Fusewick.Platform.Services;

/// <summary>How the local rewarded-video service behaves, so every result-screen path can be played.</summary>
public enum RewardedVideoMode
{
    /// <summary>Ready a short while after start-up and after each video.</summary>
    Normal,
    AlwaysReady,
    NeverReady,
    /// <summary>Ready, but every video fails.</summary>
    AlwaysFail,
}

/// <summary>
/// The outside services' identifiers and the local services' behaviour, from
/// content/settings/services.json. Identifiers live here, never in code.
/// </summary>
public sealed partial class ServiceSettings
{
    public const string FileName = "settings/services.json";

    public string AttributionAppToken { get; set; } = "";
    public string AdsGameId { get; set; } = "";
    public RewardedVideoMode VideoMode { get; set; } = RewardedVideoMode.Normal;
    /// <summary>Seconds after start-up (and after each video) until a video is ready.</summary>
    public float VideoReadySeconds { get; set; } = 2f;
    public float VideoSeconds { get; set; } = 5f;
    public float VideoSkippableAfterSeconds { get; set; } = 1f;
    /// <summary>Whether the local social network reports itself initialised after starting.</summary>
    public bool SocialInitSucceeds { get; set; } = true;

    [GeneratedRegex("^[a-z0-9]{12}$")]
    private static partial Regex AppTokenFormat();

    [GeneratedRegex("^[0-9]{7}$")]
    private static partial Regex GameIdFormat();

    /// <summary>Reads the settings file if there is one; problems are logged and the defaults kept.</summary>
    public static ServiceSettings Load(ContentLibrary content, Log log)
    {
        var settings = new ServiceSettings();
        if (!File.Exists(Path.Combine(content.Root, FileName))) return settings;
        try
        {
            content.ReadFile(FileName, (json, file) => settings.Read(json, file, log));
        }
        catch (ContentLoadException ex)
        {
            foreach (var error in ex.Errors) log.Error(error.ToString());
        }
        return settings;
    }

    private int Read(JsonElement json, string file, Log log)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            log.Error($"{file}: expected an object");
            return 0;
        }
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "attributionAppToken" when p.Value.ValueKind == JsonValueKind.String:
                    AttributionAppToken = p.Value.GetString()!;
                    if (!AppTokenFormat().IsMatch(AttributionAppToken)) log.Error($"{file}: attributionAppToken should be 12 lowercase letters and digits");
                    break;
                case "adsGameId" when p.Value.ValueKind == JsonValueKind.String:
                    AdsGameId = p.Value.GetString()!;
                    if (!GameIdFormat().IsMatch(AdsGameId)) log.Error($"{file}: adsGameId should be 7 digits, written as text");
                    break;
                case "videoMode" when p.Value.ValueKind == JsonValueKind.String && Enum.TryParse<RewardedVideoMode>(p.Value.GetString(), out var mode):
                    VideoMode = mode;
                    break;
                case "videoReadySeconds" when TryNumber(p.Value, out var v): VideoReadySeconds = v; break;
                case "videoSeconds" when TryNumber(p.Value, out var v): VideoSeconds = v; break;
                case "videoSkippableAfterSeconds" when TryNumber(p.Value, out var v): VideoSkippableAfterSeconds = v; break;
                case "socialInitSucceeds" when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False: SocialInitSucceeds = p.Value.GetBoolean(); break;
                default:
                    log.Error($"{file}: '{p.Name}' is unknown or has a value of the wrong kind");
                    break;
            }
        }
        return 0;
    }

    private static bool TryNumber(JsonElement e, out float value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && (value = e.GetSingle()) >= 0 && float.IsFinite(value);
    }
}
