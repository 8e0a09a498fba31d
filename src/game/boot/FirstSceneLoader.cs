using Fusewick.Platform.Core;
using Fusewick.Platform.Services;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The boot scene's loader: starts the attribution and social-network services, then opens the
/// level scene of the stored level number. It lives on in the background as the receiver of the
/// social network's callbacks. The advertising service is started separately, by the first level
/// scene's controller, through <see cref="InitializeAds"/>.
/// </summary>
public sealed class FirstSceneLoader : Behaviour
{
    private static readonly EngineLocal<bool> _adsInitialized = new();

    /// <summary>True once <see cref="InitializeAds"/> has run in this run of the application (this engine).</summary>
    public static bool AdsInitialized
    {
        get => _adsInitialized.Value;
        set => _adsInitialized.Value = value;
    }

    protected override void Start()
    {
        Engine.Scenes.MarkPersistent(GameObject);
        var services = Engine.Services;
        InitAttribution(services.Settings.AttributionAppToken);

        var social = services.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(InitCallback, OnHideGame, null);

        Engine.Scenes.LoadScene(FirstLevelBuildIndex(Engine));
    }

    /// <summary>The build index of the level the boot scene opens: the stored level's scene.</summary>
    public static int FirstLevelBuildIndex(Engine engine)
        => LevelRotation.BuildIndexForLevel(engine.Prefs.GetInt(GameManager.LevelNumString, 1), engine.Scenes.SceneCountInBuildSettings);

    private void InitAttribution(string appToken)
    {
        var attribution = Engine.Services.Attribution;
        var config = new AttributionConfig(appToken, AttributionEnvironment.Production, allowSuppressLogLevel: true);
        config.SetLogLevel(AttributionLogLevel.Info);
        config.SetSendInBackground(true);
        new GameObject(attribution.Name).AddComponent<AttributionAgent>();
        attribution.Start(config);
    }

    /// <summary>Starts the rewarded-video service; the caller checks <see cref="AdsInitialized"/> first.</summary>
    public static void InitializeAds()
    {
        var engine = Engine.Current;
        if (engine is null) return;
        engine.Services.Ads.Initialize(engine.Services.Settings.AdsGameId, testMode: false, enablePerPlacementLoad: false);
        AdsInitialized = true;
    }

    private void InitCallback()
    {
        var social = Engine.Services.Social;
        if (social.IsInitialized) social.ActivateApp();
        else Log.Info("Failed to Initialize the " + social.Name + " SDK");
    }

    // Hidden, the loader holds the clock; shown again, it lets go at normal speed (whatever the
    // speed was before), while the shop or the pause keep their own holds.
    private void OnHideGame(bool isGameShown)
    {
        if (!isGameShown)
        {
            Time.TakeHold(this);
            return;
        }
        Time.ReleaseHold(this);
        Time.BaseScale = 1f;
    }
}
