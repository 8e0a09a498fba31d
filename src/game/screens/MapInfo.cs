using System.Globalization;
using Fusewick.Platform.Core;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The level number and the coin total on the map view before the first touch; the coins follow
/// the total as it changes (a hat bought in the shop).
/// </summary>
public sealed class MapInfo : Behaviour
{
    [Authored] private Label? _levelLabel;
    [Authored] private Label? _coinsLabel;

    private int _shownCoins = -1;

    protected override void Start()
    {
        if (_levelLabel is not null) _levelLabel.Text = TextTables.Of(Engine).Format("level.number", "LEVEL {0}", CurLevel);
        Refresh();
    }

    protected override void Update() => Refresh();

    private int CurLevel => GameManager.Instance?.CurLevel ?? Math.Max(1, Prefs.GetInt(GameManager.LevelNumString, 1));

    private int CurMoney => GameManager.Instance?.CurMoney ?? Math.Max(0, Prefs.GetInt(GameManager.CurrentMoneyString, 0));

    private void Refresh()
    {
        int coins = CurMoney;
        if (coins == _shownCoins || _coinsLabel is null) return;
        _shownCoins = coins;
        _coinsLabel.Text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
