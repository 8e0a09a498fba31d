namespace Fusewick.Platform.Audio;

/// <summary>One sound of the bank: how to make it, and how the output should play it.</summary>
/// <param name="Name">For logs and tests.</param>
/// <param name="Render">Makes the samples at the given sample rate; called once, possibly off the main thread.</param>
/// <param name="Voices">How many of it can sound at once; the oldest is cut when more are asked for.</param>
/// <param name="PitchSpread">A sound heard over and over gets a pitch up to this much apart each time, so it does not sound stamped.</param>
public sealed record SoundDefinition(string Name, Func<int, PcmSound> Render, int Voices = 1, float PitchSpread = 0f);
