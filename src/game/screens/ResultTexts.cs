/*
 * Compile-time strings with no logic: the multipliers are typed into the wording, so changing a
 * payout does not change what these say.
 */
namespace HALVERY.HC.Fusewick;

/// <summary>What the result screens tell the player around their buttons, in one place.</summary>
public static class ResultTexts
{
    public const string NoVideoCollected = "No video right now: collected ×1";
    public const string NoVideoContinued = "No video right now: continued for free";
    public const string SkippedCollect = "Video skipped: watch to the end for ×5";
    public const string SkippedContinue = "Video skipped: watch to the end to continue";
    /// <summary>
    /// Fits only while the reward is still unclaimed, whereas NoVideoCollected reports a finished
    /// ×1 payout.
    /// </summary>
    public const string FailedCollect = "The video didn't play: nothing collected yet";
    public const string FailedContinue = "The video didn't play: try again";
    public const string WatchedCollect = "Thanks for watching! Collected ×5";
    public const string NoVideoBadge = "NO VIDEO";
    public const string ChestOpened = "×5";
    /// <summary>
    /// Needs a label that parses rich text, or the colour tag itself shows.
    /// </summary>
    public const string ChestOpenedCaption = "Chest opened: this level pays <color=#F2603A>×5</color>";
}
