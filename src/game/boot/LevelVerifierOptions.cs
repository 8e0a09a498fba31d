namespace HALVERY.HC.Fusewick;

/// <summary>How <see cref="LevelVerifier"/> plays a scene.</summary>
public sealed class LevelVerifierOptions
{
    /// <summary>Content folder for templates and the build list; the shipped one when not given.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Game seconds per frame, as the headless game plays.</summary>
    public float FrameTime { get; init; } = 1f / 30f;

    /// <summary>Game seconds one walk may take before it counts as stalled.</summary>
    public float TimeLimit { get; init; } = 150f;

    /// <summary>Seed of the game's random numbers, so a scene measures the same every time.</summary>
    public int RandomSeed { get; init; } = 12345;

    /// <summary>Also play every variant without ever letting go, to see that the level asks for a stop.</summary>
    public bool CheckNeverStopping { get; init; } = true;
}
