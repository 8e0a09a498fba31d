namespace Fusewick.Platform.Audio;

/// <summary>
/// Every sound of the game, made in code when asked: nothing is loaded from disk or the
/// network, and the same build always makes the same samples.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    /// <summary>A cue's sound, a one-shot that starts and ends in silence.</summary>
    public static PcmSound Render(SoundCue cue) => SoundRecipes.Render(cue, SampleRate);

    /// <summary>The music, one seamless loop of a few seconds.</summary>
    public static PcmSound RenderMusic() => MusicLoop.Render(SampleRate);
}
