namespace HALVERY.HC.Fusewick;

/// <summary>How the pilot's walk of one path variant ended.</summary>
public enum VariantOutcome
{
    /// <summary>The win screen came up.</summary>
    Won,

    /// <summary>A guard saw the runner walking.</summary>
    Caught,

    /// <summary>Neither within the time allowed (stuck, or the scene could not be played).</summary>
    Stalled,
}

/// <summary>
/// What the pilot measured on one path variant of a level scene.
/// </summary>
/// <param name="Variant">Index of the variant in the scene's list of paths.</param>
/// <param name="Level">The level number it was played as.</param>
/// <param name="PathName">Name of the variant's path object.</param>
/// <param name="Outcome">Won, caught or stalled.</param>
/// <param name="TimeToWin">Game seconds from the first moment of play to the end of the path (0 when not reached).</param>
/// <param name="Stops">Times the pilot let go and the runner froze on the way.</param>
/// <param name="TightestMargin">The shortest distance, in world units, between the walking runner and what a cone saw; infinite when no cone came near.</param>
/// <param name="WalkSeconds">Game seconds the runner was walking.</param>
/// <param name="CaughtWhenNeverStopping">Whether a runner who walks without ever stopping is caught on this variant.</param>
/// <param name="StartClear">Whether no cone, anywhere in its sweep, reaches the start of the path, up to the spot where the runner waits for the first touch.</param>
public sealed record VariantResult(
    int Variant,
    int Level,
    string PathName,
    VariantOutcome Outcome,
    float TimeToWin,
    int Stops,
    float TightestMargin,
    float WalkSeconds,
    bool CaughtWhenNeverStopping,
    bool StartClear)
{
    public bool Won => Outcome == VariantOutcome.Won;

    /// <summary>Game seconds spent standing still between the first step and the end of the path.</summary>
    public float WaitSeconds => MathF.Max(0f, TimeToWin - WalkSeconds);

    /// <summary>
    /// One figure for ordering levels: every stop is a decision, every five seconds of waiting a
    /// test of patience, and a cone that passes closer than a stride asks for a sure finger.
    /// </summary>
    public float Difficulty => Stops + WaitSeconds / 5f + 2f * MathF.Max(0f, 1f - MathF.Min(TightestMargin, 1f));
}
