namespace Fusewick.Game.Tests.Reliability;

/// <summary>The long reliability tests run short by default; FUSEWICK_FULL_RELIABILITY=1 runs them in full.</summary>
internal static class ReliabilityRun
{
    public const string Variable = "FUSEWICK_FULL_RELIABILITY";

    public static bool Full => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>The short figure by default, the full one when asked for.</summary>
    public static int Pick(int quick, int full) => Full ? full : quick;
}
