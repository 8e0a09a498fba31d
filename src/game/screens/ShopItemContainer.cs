using Fusewick.Platform.Core;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The root of one shop cell: the parts the shop tints, fills and listens to. The shop clones the
/// cell template once per hat and sets these up according to the hat's state.
/// </summary>
public sealed class ShopItemContainer : Component
{
    /// <summary>The parts of the cell tinted by its state (offered, selected, locked).</summary>
    [Authored] public Image[] RecolorImgs = [];

    /// <summary>Shows the hat's picture, or the lock for a hat not offered yet.</summary>
    [Authored] public Image? ItemImage;

    [Authored] public Button? ItemButton;

    /// <summary>Hidden once the hat is owned, shown again on the selected hat's cell.</summary>
    [Authored] public GameObject? DisableIfUnlocked;

    /// <summary>The price, or "SELECTED".</summary>
    [Authored] public Label? PriceLabel;
}
