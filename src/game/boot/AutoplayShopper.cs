using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The pilot's shopping habit, for soaks and save tests that want the hat shop in the loop: on
/// each new level, before the first touch, it opens the shop, buys the first offered hat it does
/// not own when the coins allow (otherwise it picks the next owned hat), and closes the shop
/// again, one step per frame, through the operations its buttons call. While it shops the pilot
/// should keep its finger up.
/// </summary>
public sealed class AutoplayShopper
{
    private GameManager? _visited;
    private int _step;

    /// <summary>True from the frame the shop opens until the frame it closes.</summary>
    public bool IsShopping => _step != 0;

    public int HatsBought { get; private set; }
    public int Visits { get; private set; }

    /// <summary>Takes the next step of the visit to this level's shop, if there is one to take.</summary>
    public void Think()
    {
        var game = GameManager.Instance;
        if (game is null || game.IsDestroyed) return;
        var shop = ShopWindow.Instance;
        if (!ReferenceEquals(game, _visited))
        {
            _visited = game;
            _step = 0;
            // Only before play: the shop's button goes once the first touch has started the run.
            if (shop is null || game.IsGameActive || shop.Cells.Count == 0) return;
            shop.SetWindowState(true);
            Visits++;
            _step = 1;
            return;
        }
        if (_step == 0 || shop is null) return;
        if (_step == 1)
        {
            Choose(game, shop);
            _step = 2;
            return;
        }
        shop.SetWindowState(false);
        _step = 0;
    }

    private void Choose(GameManager game, ShopWindow shop)
    {
        int offered = Math.Min(Math.Min(shop.Cells.Count - 1, ShopWindow.MaxHatNum), (game.CurLevel / 2) + 3);
        int owned = shop.BoughtHatsInt;
        for (int i = 0; i <= offered; i++)
        {
            if ((owned & (1 << i)) != 0) continue;
            if (game.CurMoney <= ShopWindow.HatCost) break;
            Click(shop, i);
            if ((shop.BoughtHatsInt & (1 << i)) != 0) HatsBought++;
            return;
        }
        // Nothing to buy: wear the next owned hat, so the pick changes too.
        int current = shop.CurHatNum;
        for (int step = 1; step <= offered + 1; step++)
        {
            int i = (Math.Max(0, current) + step) % (offered + 1);
            if ((owned & (1 << i)) == 0) continue;
            Click(shop, i);
            return;
        }
    }

    private static void Click(ShopWindow shop, int hat) => shop.Cells[hat].ItemButton?.Click();
}
