using Fusewick.Platform.Core;
using Fusewick.Platform.Routines;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Opens one result screen of the level's screen layer as the game would, for the showcase scenes
/// (content/showcase/screens-*.json). It writes its level and coins into the preferences first, so
/// open those scenes with a data folder of their own.
/// </summary>
public sealed class CompleteShowcase : Behaviour
{
    public enum Screen
    {
        Win,
        Continue,
        Lose,
    }

    [Authored] private Screen _screen;
    [Authored] private int _level = 1;
    [Authored] private int _coins;
    [Authored] private float _openAfter = 0.3f;

    protected override void Start()
    {
        var game = GameManager.Instance;
        var ui = UIContainer.Instance;
        if (game is null || ui is null)
        {
            LogError("The scene needs a GameManager and the LevelUi screens;");
            return;
        }
        game.CurLevel = _level;
        game.CurMoney = _coins;
        // As after the first touch: the prompt and the map shade are gone.
        ui.TapToPlayText?.GameObject.SetActive(false);
        ui.MapOverlay?.GameObject.SetActive(false);
        StartRoutine(GenericCoroutines.DelayAction(_openAfter, Open));
    }

    private void Open()
    {
        var game = GameManager.Instance;
        var ui = UIContainer.Instance;
        if (game is null || ui is null) return;
        switch (_screen)
        {
            case Screen.Win when ui.WinCanvas is { } win:
                win.SetEnabled(true);
                win.DisplayCurrentMoney(game.GetCurLevelReward());
                var (start, end) = game.GetChestProgress();
                win.DisplayChestProgress(start, end);
                break;
            case Screen.Continue:
                ui.ContinueCanvas?.SetEnabled(true);
                break;
            case Screen.Lose:
                ui.LooseCanvas?.SetEnabled(true);
                break;
        }
    }
}
