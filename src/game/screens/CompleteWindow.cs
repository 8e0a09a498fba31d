using Fusewick.Platform.Core;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// One result screen (win, continue or lose), shown and hidden by enabling its root canvas.
/// This holds the operations the game flow calls; the counting reward, the chest bar and the
/// ad-paid buttons arrive with the result screens work.
/// </summary>
public sealed class CompleteWindow : Behaviour
{
    [Authored] private Canvas? _canvas;

    public bool IsShown => _canvas is { Enabled: true };
    public int ShownReward { get; private set; } = -1;
    public (float Start, float End) ShownChest { get; private set; } = (-1f, -1f);

    protected override void Awake()
    {
        _canvas ??= GetComponent<Canvas>();
        if (_canvas is not null) _canvas.Enabled = false;
    }

    public void SetEnabled(bool active)
    {
        if (_canvas is not null) _canvas.Enabled = active;
    }

    public void DisplayCurrentMoney(int money) => ShownReward = money;

    public void DisplayChestProgress(float startFill, float endFill) => ShownChest = (startFill, endFill);

    public void LoadNextLevel() => GameManager.Instance?.LoadNextLevel();
    public void ReloadCurrentLevel() => GameManager.Instance?.ReloadLevel();
    public void ContinuePlaying() => GameManager.Instance?.ContinuePlaying();
    public void CollectFreeMoneyAndLoadNext() => GameManager.Instance?.CollectFreeMoneyAndLoadNext();
    public void CollectAdMoneyAndLoadNext() => GameManager.Instance?.CollectAdMoneyAndLoadNext();
}
