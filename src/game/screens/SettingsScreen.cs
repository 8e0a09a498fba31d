using Fusewick.Platform.Core;
using Fusewick.Platform.Routines;
using Fusewick.Platform.Settings;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The settings screen: one row per setting, each with a value between two arrows. A change is
/// kept in the preferences and shows at once (the sound, the window, the cones, the screens'
/// size, the language). It opens over the pause screen, or from the map screen's cog (which
/// pauses first); Back, Esc or the controller's B closes it to where it was opened from.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    private const float PopSeconds = 0.24f;
    private const float PopFrom = 0.86f;

    private static readonly EngineLocal<SceneLookup.Entry<SettingsScreen>> _instance = new();

    [Authored] private Canvas? _rootCanvas;
    [Authored] private GameObject? _popPanel;
    [Authored] private CanvasGroup? _fadeGroup;
    [Authored] private List<Image> _cogIcons = new();
    /// <summary>The value labels, in the order of <see cref="SettingRow"/>.</summary>
    [Authored] private List<Label> _values = new();

    private Routine? _pop;

    public static SettingsScreen? Instance => SceneLookup.Find(_instance);

    public bool IsOpen { get; private set; }

    private PlayerSettings Settings => new(Engine);

    protected override void Awake()
    {
        if (_rootCanvas is not null) _rootCanvas.Enabled = false;
        foreach (var icon in _cogIcons)
            if (icon is not null) icon.Sprite = UiIcons.Get(Engine, UiIcons.Kind.Cog);
        // Only the open screen has anything to do each frame.
        Enabled = false;
    }

    protected override void Update()
    {
        // The language may change under the screen; the values are texts too.
        if (_shownVersion != TextTables.Of(Engine).Version) ShowValues();
    }

    private int _shownVersion = -1;

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        Enabled = true;
        ShowValues();
        if (_rootCanvas is not null) _rootCanvas.Enabled = true;
        StopRoutine(_pop);
        _pop = StartRoutine(PanelPop.In(Time, _popPanel, _fadeGroup, PopSeconds, PopFrom));
    }

    /// <summary>Bound to the Back button; Esc and B do the same through the pause screen.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Enabled = false;
        StopRoutine(_pop);
        _pop = null;
        PanelPop.Reset(_popPanel, _fadeGroup);
        if (_rootCanvas is not null) _rootCanvas.Enabled = false;
        PauseOverlay.Instance?.SettingsClosed();
    }

    /// <summary>Bound to a row's right arrow.</summary>
    public void Increase(SettingRow row) => Change(row, 1);

    /// <summary>Bound to a row's left arrow.</summary>
    public void Decrease(SettingRow row) => Change(row, -1);

    public void Change(SettingRow row, int step)
    {
        var settings = Settings;
        switch (row)
        {
            case SettingRow.Music: settings.MusicVolume = Math.Clamp(settings.MusicVolume + (step * 0.1f), 0f, 1f); break;
            case SettingRow.Effects: settings.EffectsVolume = Math.Clamp(settings.EffectsVolume + (step * 0.1f), 0f, 1f); break;
            case SettingRow.Fullscreen: settings.Fullscreen = !settings.Fullscreen; break;
            case SettingRow.FrameRate: settings.FrameLimit = Cycle(settings.FrameLimit, step); break;
            case SettingRow.CameraShake: settings.CameraShake = !settings.CameraShake; break;
            case SettingRow.ConeColours: settings.SafeCones = !settings.SafeCones; break;
            case SettingRow.TextSize:
                int i = Array.IndexOf(PlayerSettings.UiScales, settings.UiScalePercent);
                settings.UiScalePercent = PlayerSettings.UiScales[Math.Clamp(i + step, 0, PlayerSettings.UiScales.Length - 1)];
                break;
            case SettingRow.Language:
                var texts = TextTables.Of(Engine);
                texts.SetLanguage(texts.Cycle(step));
                break;
        }
        ShowValues();
    }

    /// <summary>What a row's value reads in the language in use.</summary>
    public string ValueText(SettingRow row)
    {
        var settings = Settings;
        var texts = TextTables.Of(Engine);
        return row switch
        {
            SettingRow.Music => Percent(settings.MusicVolume),
            SettingRow.Effects => Percent(settings.EffectsVolume),
            SettingRow.Fullscreen => texts.Get(settings.Fullscreen ? "settings.on" : "settings.off"),
            SettingRow.FrameRate => settings.FrameLimit switch
            {
                FrameLimit.VSync => texts.Get("settings.vsync"),
                FrameLimit.Unlimited => texts.Get("settings.unlimited"),
                var limit => texts.Format("settings.fps", PlayerSettings.TargetFps(limit)),
            },
            SettingRow.CameraShake => texts.Get(settings.CameraShake ? "settings.on" : "settings.off"),
            SettingRow.ConeColours => texts.Get(settings.SafeCones ? "settings.cones.safe" : "settings.cones.standard"),
            SettingRow.TextSize => texts.Get(settings.UiScalePercent switch { < 100 => "settings.size.small", > 100 => "settings.size.large", _ => "settings.size.normal" }),
            SettingRow.Language => texts.NameOf(texts.Language),
            _ => "",
        };
    }

    private static string Percent(float volume) => ((int)MathF.Round(volume * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    private static FrameLimit Cycle(FrameLimit limit, int step)
    {
        int count = Enum.GetValues<FrameLimit>().Length;
        return (FrameLimit)((((int)limit + step) % count + count) % count);
    }

    private void ShowValues()
    {
        _shownVersion = TextTables.Of(Engine).Version;
        for (int i = 0; i < _values.Count && i < Enum.GetValues<SettingRow>().Length; i++)
            if (_values[i] is { } label) label.Text = ValueText((SettingRow)i);
    }
}
