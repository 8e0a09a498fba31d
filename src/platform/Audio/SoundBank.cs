namespace Fusewick.Platform.Audio;

/// <summary>
/// The sounds the game registers with its engine, by id, and its music. The engine only plays
/// them: what each sounds like (and how many there are) belongs to the game, so a new sound
/// touches the game alone. Outputs make every registered sound once, at start-up.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = 44100;

    private readonly List<SoundDefinition?> _sounds = new();

    /// <summary>One more than the highest registered id.</summary>
    public int Count => _sounds.Count;

    /// <summary>The music loop, when the game has one.</summary>
    public Func<int, PcmSound>? Music { get; set; }

    /// <summary>Registers a sound under an id of the game's choosing; an id can be registered once.</summary>
    public void Register(SoundId id, SoundDefinition sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (id.Value < 0) throw new ArgumentOutOfRangeException(nameof(id), id.Value, "Sound ids start at 0.");
        if (sound.Voices < 1) throw new ArgumentOutOfRangeException(nameof(sound), sound.Voices, "A sound needs at least one voice.");
        while (_sounds.Count <= id.Value) _sounds.Add(null);
        if (_sounds[id.Value] is { } taken) throw new InvalidOperationException($"Sound id {id.Value} is already '{taken.Name}'.");
        _sounds[id.Value] = sound;
    }

    /// <summary>The sound registered under id, or null.</summary>
    public SoundDefinition? Get(SoundId id) => (uint)id.Value < (uint)_sounds.Count ? _sounds[id.Value] : null;

    /// <summary>The samples of a registered sound.</summary>
    public PcmSound Render(SoundId id)
        => (Get(id) ?? throw new ArgumentOutOfRangeException(nameof(id), id.Value, "No sound is registered under this id.")).Render(SampleRate);

    /// <summary>The music's samples, or null without music.</summary>
    public PcmSound? RenderMusic() => Music?.Invoke(SampleRate);
}
