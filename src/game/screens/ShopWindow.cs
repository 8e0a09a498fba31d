using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The hat shop. This holds what the runner asks of it (the selected hat); buying, the cells and
/// the shop screen arrive with the hat shop work.
/// </summary>
public sealed class ShopWindow : Behaviour
{
    private static ShopWindow? _instance;

    /// <summary>The hat templates, in catalogue order.</summary>
    [Authored] private GameObject[] _hats = [];

    public static ShopWindow? Instance => SceneLookup.Find(ref _instance);

    /// <summary>The template of the selected hat, or null when the shop has none.</summary>
    public GameObject? GetSelectedHat()
    {
        if (_hats.Length == 0) return null;
        int selected = Prefs.GetInt("CurHatNum", 0);
        return _hats[selected >= 0 && selected < _hats.Length ? selected : 0];
    }
}
