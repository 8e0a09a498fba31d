using Fusewick.Platform.Core;

namespace Fusewick.Platform.Audio;

/// <summary>
/// The game's side of sound: it registers its sounds in the <see cref="Bank"/>, asks for them by
/// id and flips the mute switch; the host plugs in an output. Without an output (tests, a machine
/// with no sound device) sounds are only counted.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>The preference that remembers the mute switch across launches (1 = muted).</summary>
    public const string MutedKey = "audio_muted";
    /// <summary>The music's volume in percent (the player's setting).</summary>
    public const string MusicVolumeKey = "settings_music_volume";
    /// <summary>Every other sound's volume in percent (the player's setting).</summary>
    public const string EffectsVolumeKey = "settings_effects_volume";

    private readonly Engine _engine;
    private int[] _played = new int[16];
    private IAudioOutput? _output;

    internal AudioSystem(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>The sounds the game registered; outputs make them from here.</summary>
    public SoundBank Bank { get; } = new();

    /// <summary>What every button sounds like when pressed; none until the game says.</summary>
    public SoundId? ButtonClick { get; set; }

    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            _output = value;
            _output?.SetMuted(Muted);
            _output?.SetMusicVolume(MusicVolume);
        }
    }

    public bool Muted
    {
        get => _engine.Prefs.GetInt(MutedKey, 0) != 0;
        set
        {
            if (value == Muted) return;
            _engine.Prefs.SetInt(MutedKey, value ? 1 : 0);
            _output?.SetMuted(value);
            MutedChanged?.Invoke(value);
        }
    }

    public event Action<bool>? MutedChanged;

    /// <summary>The music's volume, 0 to 1, kept in tenths.</summary>
    public float MusicVolume
    {
        get => ReadVolume(MusicVolumeKey);
        set
        {
            _engine.Prefs.SetInt(MusicVolumeKey, ToPercent(value));
            _output?.SetMusicVolume(MusicVolume);
        }
    }

    /// <summary>The volume of every sound but the music, 0 to 1, kept in tenths.</summary>
    public float EffectsVolume
    {
        get => ReadVolume(EffectsVolumeKey);
        set => _engine.Prefs.SetInt(EffectsVolumeKey, ToPercent(value));
    }

    private float ReadVolume(string key) => Math.Clamp(_engine.Prefs.GetInt(key, 100), 0, 100) / 100f;

    private static int ToPercent(float volume) => float.IsFinite(volume) ? (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 10f) * 10 : 100;

    public void ToggleMute() => Muted = !Muted;

    public void Play(SoundId sound, float volume = 1f, float pitch = 1f)
    {
        if (sound.Value < 0) return;
        if (sound.Value >= _played.Length) Array.Resize(ref _played, Math.Max(sound.Value + 1, _played.Length * 2));
        _played[sound.Value]++;
        if (_output is null || Muted) return;
        float effects = EffectsVolume;
        if (effects <= 0f) return;
        _output.Play(sound, volume * effects, pitch);
    }

    /// <summary>How often a sound was asked for in this run, muted or not (for tests and the log).</summary>
    public int PlayedCount(SoundId sound) => (uint)sound.Value < (uint)_played.Length ? _played[sound.Value] : 0;
}
