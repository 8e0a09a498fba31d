namespace Fusewick.Platform.Audio;

/// <summary>A sound of the game's bank, by number; the game chooses its numbers when it registers them.</summary>
public readonly record struct SoundId(int Value);
