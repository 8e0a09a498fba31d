namespace Fusewick.Platform.Audio;

/// <summary>Where sounds end up: the desktop's speakers, or nothing at all.</summary>
public interface IAudioOutput
{
    void Play(SoundId sound, float volume, float pitch);

    /// <summary>Called when the mute switch changes, so a playing music loop can fall silent.</summary>
    void SetMuted(bool muted);

    /// <summary>Sets the music loop's volume, 0 to 1 (the player's setting; the loop's own mix level comes on top).</summary>
    void SetMusicVolume(float volume) { }
}
