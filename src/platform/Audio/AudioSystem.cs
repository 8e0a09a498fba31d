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

    public void ToggleMute() => Muted = !Muted;

    public void Play(SoundId sound, float volume = 1f, float pitch = 1f)
    {
        if (sound.Value < 0) return;
        if (sound.Value >= _played.Length) Array.Resize(ref _played, Math.Max(sound.Value + 1, _played.Length * 2));
        _played[sound.Value]++;
        if (_output is null || Muted) return;
        _output.Play(sound, volume, pitch);
    }

    /// <summary>How often a sound was asked for in this run, muted or not (for tests and the log).</summary>
    public int PlayedCount(SoundId sound) => (uint)sound.Value < (uint)_played.Length ? _played[sound.Value] : 0;
}
