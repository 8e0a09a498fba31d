using Fusewick.Platform.Core;

namespace Fusewick.Platform.Settings;

/// <summary>
/// The player's settings, each kept in the preferences under its own key and read from there on
/// every access, so a change shows at once wherever it is read: the sound (the audio system
/// reads its two volumes), the window (the host applies full screen and the frame pacing each
/// frame), the camera shake, the cone palette, the size of the screens and the language.
/// A small view over the engine's preferences: making one costs nothing.
/// </summary>
public readonly struct PlayerSettings
{
    public const string FullscreenKey = "settings_fullscreen";
    public const string FrameLimitKey = "settings_frame_limit";
    public const string CameraShakeKey = "settings_camera_shake";
    public const string SafeConesKey = "settings_colour_safe_cones";
    public const string UiScaleKey = "settings_ui_scale";
    public const string LanguageKey = "settings_language";

    /// <summary>The sizes the screens can take, in percent of the normal size.</summary>
    public static readonly int[] UiScales = [85, 100, 115];

    private readonly Engine _engine;

    public PlayerSettings(Engine engine) => _engine = engine;

    /// <summary>Music volume, 0 to 1 in tenths.</summary>
    public float MusicVolume { get => _engine.Audio.MusicVolume; set => _engine.Audio.MusicVolume = value; }

    /// <summary>Volume of every sound but the music, 0 to 1 in tenths.</summary>
    public float EffectsVolume { get => _engine.Audio.EffectsVolume; set => _engine.Audio.EffectsVolume = value; }

    /// <summary>Whether the preferences say anything about the full screen yet (a first launch follows the saved window).</summary>
    public bool HasFullscreen => _engine.Prefs.HasKey(FullscreenKey);

    public bool Fullscreen
    {
        get => _engine.Prefs.GetInt(FullscreenKey, 0) != 0;
        set => _engine.Prefs.SetInt(FullscreenKey, value ? 1 : 0);
    }

    public FrameLimit FrameLimit
    {
        get => Enum.TryParse<FrameLimit>(_engine.Prefs.GetString(FrameLimitKey, nameof(FrameLimit.VSync)), out var limit) && Enum.IsDefined(limit) ? limit : FrameLimit.VSync;
        set => _engine.Prefs.SetString(FrameLimitKey, value.ToString());
    }

    /// <summary>Shaking views (a vibration, a shaking camera); off keeps the view steady.</summary>
    public bool CameraShake
    {
        get => _engine.Prefs.GetInt(CameraShakeKey, 1) != 0;
        set => _engine.Prefs.SetInt(CameraShakeKey, value ? 1 : 0);
    }

    /// <summary>Cones in blue with an orange edge instead of red, for players who tell red apart badly.</summary>
    public bool SafeCones
    {
        get => _engine.Prefs.GetInt(SafeConesKey, 0) != 0;
        set => _engine.Prefs.SetInt(SafeConesKey, value ? 1 : 0);
    }

    /// <summary>The size of the screens' text and buttons in percent: one of <see cref="UiScales"/>.</summary>
    public int UiScalePercent
    {
        get
        {
            int percent = _engine.Prefs.GetInt(UiScaleKey, 100);
            return Array.IndexOf(UiScales, percent) >= 0 ? percent : 100;
        }
        set => _engine.Prefs.SetInt(UiScaleKey, Array.IndexOf(UiScales, value) >= 0 ? value : 100);
    }

    /// <summary>The language code the player chose ("" follows the system's).</summary>
    public string Language
    {
        get => _engine.Prefs.GetString(LanguageKey, "");
        set => _engine.Prefs.SetString(LanguageKey, value ?? "");
    }

    /// <summary>Frames per second a cap asks for; 0 for none (vsync paces itself, unlimited runs free).</summary>
    public static int TargetFps(FrameLimit limit) => limit switch
    {
        FrameLimit.Fps30 => 30,
        FrameLimit.Fps60 => 60,
        FrameLimit.Fps120 => 120,
        _ => 0,
    };
}
