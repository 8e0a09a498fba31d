using System.Diagnostics;
using System.Runtime.InteropServices;
using Fusewick.Platform.Audio;
using Fusewick.Platform.Core;
using Fusewick.Platform.Diagnostics;
using Raylib_cs;

namespace Fusewick.Desktop.Audio;

/// <summary>
/// The game's sounds on raylib's audio device. Every sound of the game's bank is made at start-up
/// (in the background) and loaded with a few aliases that share its samples, so a sound can
/// overlap itself (a new footstep while the last still rings); the music streams from a WAV
/// held in memory, looping, and is kept fed once a frame. Playing allocates nothing.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IEngineSystem, IDisposable
{
    private const float MusicMix = 0.4f;

    // Sub-buffers of the music stream, in frames: large enough that a slow frame (a level
    // loading) does not starve it.
    private const int MusicBufferFrames = 8192;

    private readonly Log _log;
    private readonly SoundBank _bank;
    private readonly Task<PcmSound?[]> _rendering;
    private readonly int[] _next;
    private readonly float[] _spread;
    private Sound[][]? _voices;
    private Music _music;
    private byte* _musicWav;
    private bool _hasMusic;
    private bool _muted;
    private float _musicVolume = 1f;
    private bool _disposed;
    private uint _jitter = 0x2545F491u;
    private double _renderMilliseconds;

    private RaylibAudioOutput(Log log, SoundBank bank)
    {
        _log = log;
        _bank = bank;
        _next = new int[bank.Count];
        _spread = new float[bank.Count];
        for (int i = 0; i < bank.Count; i++) _spread[i] = bank.Get(new SoundId(i))?.PitchSpread ?? 0f;
        // Made off the main thread, so the window is up and drawing while the synthesiser
        // works; cues asked for before the sounds are ready are not heard.
        _rendering = Task.Run(Render);
    }

    /// <summary>Starts making the bank's sounds for the open device; they are loaded on the main thread once made.</summary>
    internal static RaylibAudioOutput Create(Log log, SoundBank bank) => new(log, bank);

    /// <summary>True once every sound is made and loaded on the device.</summary>
    public bool IsReady => _voices is not null;

    private PcmSound?[] Render()
    {
        var clock = Stopwatch.StartNew();
        var rendered = new PcmSound?[_bank.Count + 1];
        // The music takes longest; the sounds are made beside it.
        Parallel.For(0, rendered.Length, i => rendered[i] = i == 0 ? _bank.RenderMusic() : _bank.Get(new SoundId(i - 1)) is { } sound ? sound.Render(SoundBank.SampleRate) : null);
        _renderMilliseconds = clock.Elapsed.TotalMilliseconds;
        return rendered;
    }

    // On the main thread, where raylib's audio calls belong.
    private void Load(PcmSound?[] rendered)
    {
        var voices = new Sound[_bank.Count][];
        int made = 0;
        for (int c = 0; c < voices.Length; c++)
        {
            // An id the game left out has no voices.
            if (rendered[c + 1] is not { } pcm || _bank.Get(new SoundId(c)) is not { } sound)
            {
                voices[c] = [];
                continue;
            }
            var source = LoadSound(pcm);
            var set = new Sound[sound.Voices];
            set[0] = source;
            for (int v = 1; v < set.Length; v++) set[v] = Raylib.LoadSoundAlias(source);
            voices[c] = set;
            made++;
        }
        _voices = voices;
        if (rendered[0] is { } music) LoadMusic(music);
        // Logged here, on the main thread, like every other line.
        _log.Info($"Sound: {made} sounds and {rendered[0]?.Seconds ?? 0:0} s of music made in {_renderMilliseconds:0} ms.");
        if (_muted && _hasMusic) Raylib.PauseMusicStream(_music);
    }

    private void LoadMusic(PcmSound pcm)
    {
        byte[] wav = WavEncoder.Encode(pcm);
        // The stream decodes from this memory for as long as it plays, so it must not move or go.
        byte* memory = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(memory, wav.Length));
        Raylib.SetAudioStreamBufferSizeDefault(MusicBufferFrames);
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, memory, wav.Length);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(memory);
            _log.Warning("The music could not be loaded; the game plays its sounds without it.");
            return;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, MusicMix * _musicVolume);
        Raylib.PlayMusicStream(music);
        _music = music;
        _musicWav = memory;
        _hasMusic = true;
    }

    private static Sound LoadSound(PcmSound pcm)
    {
        fixed (short* data = pcm.Samples)
        {
            // raylib copies the samples into its own buffer, so the array may go after this.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Samples.Length,
                SampleRate = (uint)pcm.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public bool IsMusicPlaying => _hasMusic && !_disposed && Raylib.IsMusicStreamPlaying(_music);

    public void Play(SoundId sound, float volume, float pitch)
    {
        var voices = _voices;
        if (_disposed || _muted || voices is null) return;
        int c = sound.Value;
        if ((uint)c >= (uint)voices.Length) return;
        var set = voices[c];
        if (set.Length == 0) return;
        // A free voice if there is one, else the one started longest ago.
        int pick = _next[c];
        for (int k = 0; k < set.Length; k++)
        {
            int i = (_next[c] + k) % set.Length;
            if (!Raylib.IsSoundPlaying(set[i]))
            {
                pick = i;
                break;
            }
        }
        _next[c] = (pick + 1) % set.Length;
        var voice = set[pick];
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, Math.Clamp(pitch * Variation(_spread[c]), 0.25f, 4f));
        Raylib.PlaySound(voice);
    }

    // Sounds heard over and over get a slightly different pitch each time, so they do not sound stamped.
    private float Variation(float spread)
    {
        if (spread == 0f) return 1f;
        uint x = _jitter;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _jitter = x;
        return 1f + (spread * (((x >> 8) / 16777216f) - 0.5f));
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = Math.Clamp(volume, 0f, 1f);
        if (_hasMusic && !_disposed) Raylib.SetMusicVolume(_music, MusicMix * _musicVolume);
    }

    public void SetMuted(bool muted)
    {
        if (_disposed) return;
        _muted = muted;
        if (muted)
        {
            if (_voices is not null)
                foreach (var set in _voices)
                    foreach (var voice in set) Raylib.StopSound(voice);
            if (_hasMusic) Raylib.PauseMusicStream(_music);
        }
        else if (_hasMusic)
        {
            Raylib.ResumeMusicStream(_music);
        }
    }

    /// <summary>Keeps the music's stream fed, once a frame.</summary>
    public void LateFrame()
    {
        if (_disposed) return;
        if (_voices is null)
        {
            if (!_rendering.IsCompleted) return;
            if (!_rendering.IsCompletedSuccessfully)
            {
                _log.Error($"The sounds could not be made; the game runs without sound: {_rendering.Exception?.InnerException}");
                _voices = [];
                return;
            }
            Load(_rendering.Result);
        }
        if (_muted || !_hasMusic) return;
        Raylib.UpdateMusicStream(_music);
    }

    /// <summary>Releases every sound and closes the device; call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_hasMusic)
        {
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
            _hasMusic = false;
        }
        if (_musicWav is not null)
        {
            NativeMemory.Free(_musicWav);
            _musicWav = null;
        }
        if (_voices is not null)
        {
            foreach (var set in _voices)
            {
                for (int v = set.Length - 1; v >= 1; v--) Raylib.UnloadSoundAlias(set[v]);
                if (set.Length > 0) Raylib.UnloadSound(set[0]);
            }
        }
        // A synthesiser still at work holds nothing of raylib's; it is left to finish on its own.
        Raylib.CloseAudioDevice();
    }
}
