using Fusewick.Platform.Core;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>Where the level's code finds the screen elements the level designer placed.</summary>
public sealed class UIContainer : Behaviour
{
    private static readonly EngineLocal<SceneLookup.Entry<UIContainer>> _instance = new();

    /// <summary>The tap-to-play prompt shown until the first touch.</summary>
    [Authored] public Label? TapToPlayText;
    /// <summary>Faded out while the view flies from the map to the play camera.</summary>
    [Authored] public CanvasGroup? MapOverlay;
    /// <summary>Full-screen flash when a guard shoots, switched by its enabled flag.</summary>
    [Authored] public Canvas? TintImage;
    [Authored] public CompleteWindow? WinCanvas;
    [Authored] public CompleteWindow? ContinueCanvas;
    [Authored] public CompleteWindow? LooseCanvas;
    /// <summary>The one-line message that says what a result screen's button did.</summary>
    [Authored] public ScreenToast? Toast;

    public static UIContainer? Instance => SceneLookup.Find(_instance);
}
