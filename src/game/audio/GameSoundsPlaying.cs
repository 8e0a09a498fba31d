using Fusewick.Platform.Audio;

namespace HALVERY.HC.Fusewick;

/// <summary>The game asks for its sounds by cue.</summary>
public static class GameSoundsPlaying
{
    public static void Play(this AudioSystem audio, SoundCue cue, float volume = 1f, float pitch = 1f) => audio.Play(GameSounds.Id(cue), volume, pitch);

    public static int PlayedCount(this AudioSystem audio, SoundCue cue) => audio.PlayedCount(GameSounds.Id(cue));
}
