using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Input;
using Fusewick.Platform.Routines;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The level's keyboard and controller: Esc (or B, or Start) closes the settings or the hat shop
/// when one is open and otherwise opens or closes the pause screen (resume, sound, settings,
/// quit); M flips the sound anywhere. Pausing holds the game's clock and resuming lets go of
/// it, so a slow-motion moment stays slow and a clock that something else also holds (the shop,
/// a hidden window) stays stopped. While a rewarded video plays, Esc belongs to the video.
/// </summary>
public sealed class PauseOverlay : Behaviour
{
    private const float PopSeconds = 0.24f;
    private const float PopFrom = 0.86f;

    private static readonly EngineLocal<SceneLookup.Entry<PauseOverlay>> _instance = new();

    [Authored] private Canvas? _rootCanvas;
    [Authored] private GameObject? _popPanel;
    [Authored] private CanvasGroup? _fadeGroup;
    [Authored] private Image? _quitIcon;

    private bool _settingsFromMap;
    private bool _videoWasUp;
    private Routine? _pop;

    public static PauseOverlay? Instance => SceneLookup.Find(_instance);

    public bool IsPaused { get; private set; }

    protected override void Awake()
    {
        if (_rootCanvas is not null) _rootCanvas.Enabled = false;
        if (_quitIcon is not null) _quitIcon.Sprite = UiIcons.Get(Engine, UiIcons.Kind.Power);
    }

    protected override void Update()
    {
        // The key that skipped a video is still down on the frame after; it is not a pause.
        bool videoUp = _videoWasUp || Engine.Services.Ads.IsShowing;
        if (Input.GetKeyDown(Key.M)) Engine.Audio.ToggleMute();
        if (!videoUp && Input.BackPressed) OnEscape();
    }

    protected override void LateUpdate() => _videoWasUp = Engine.Services.Ads.IsShowing;

    protected override void OnDestroy()
    {
        // The clock outlives the scene; a level left while paused must not freeze the next.
        Time.ReleaseHold(this);
        IsPaused = false;
    }

    private void OnEscape()
    {
        if (SettingsScreen.Instance is { IsOpen: true } settings)
        {
            settings.Close();
            return;
        }
        if (ShopWindow.Instance is { IsOpen: true } shop)
        {
            shop.SetWindowState(false);
            return;
        }
        if (IsPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (IsPaused) return;
        Time.TakeHold(this);
        IsPaused = true;
        if (_rootCanvas is not null) _rootCanvas.Enabled = true;
        StopRoutine(_pop);
        _pop = StartRoutine(PopIn());
    }

    /// <summary>Bound to the Resume button; Esc does the same.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        StopRoutine(_pop);
        _pop = null;
        ResetPop();
        if (_rootCanvas is not null) _rootCanvas.Enabled = false;
        Time.ReleaseHold(this);
    }

    /// <summary>
    /// Bound to the pause screen's Settings button and the map screen's cog: the settings open
    /// over a paused game (the cog pauses first, and closing them resumes).
    /// </summary>
    public void OpenSettings()
    {
        if (SettingsScreen.Instance is not { } settings || settings.IsOpen) return;
        _settingsFromMap = !IsPaused;
        Pause();
        StopRoutine(_pop);
        _pop = null;
        ResetPop();
        if (_rootCanvas is not null) _rootCanvas.Enabled = false;
        settings.Open();
    }

    /// <summary>The settings screen closed: back to the pause screen, or to the game if they were opened from the map.</summary>
    public void SettingsClosed()
    {
        if (!IsPaused) return;
        if (_settingsFromMap)
        {
            _settingsFromMap = false;
            Resume();
            return;
        }
        if (_rootCanvas is not null) _rootCanvas.Enabled = true;
        StopRoutine(_pop);
        _pop = StartRoutine(PopIn());
    }

    /// <summary>Bound to the Quit button: progress is written now, then the game closes.</summary>
    public void Quit()
    {
        Log.Info("Quitting from the pause screen.");
        Prefs.Flush();
        Engine.Quit();
    }

    private IEnumerator<Wait> PopIn() => PanelPop.In(Time, _popPanel, _fadeGroup, PopSeconds, PopFrom);

    private void ResetPop() => PanelPop.Reset(_popPanel, _fadeGroup);
}
