using Fusewick.Platform.Core;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// Development aid for the shop's showcase scene: presses the shop's own buttons on a schedule of
/// real seconds (open, some cells, close), so a run of the window shows buying and wearing a hat
/// without a hand on the mouse.
/// </summary>
public sealed class ShopShowcase : Behaviour
{
    /// <summary>Real seconds after the start; negative for never.</summary>
    [Authored] private float _openAt = -1f;
    /// <summary>Cells pressed one after another once the shop is open, every <see cref="_pressEvery"/> seconds.</summary>
    [Authored] private int[] _pressHats = [];
    [Authored] private float _pressEvery = 0.4f;
    [Authored] private float _closeAt = -1f;

    private float _elapsed;
    private bool _opened;
    private bool _closed;
    private int _pressed;

    protected override void Update()
    {
        _elapsed += Time.UnscaledDeltaTime;
        var shop = ShopWindow.Instance;
        if (shop is null) return;
        if (!_opened && _openAt >= 0f && _elapsed >= _openAt)
        {
            _opened = true;
            shop.SetWindowState(true);
        }
        if (_opened && !_closed && _pressed < _pressHats.Length && _elapsed >= _openAt + ((_pressed + 1) * _pressEvery))
        {
            int num = _pressHats[_pressed++];
            if (num >= 0 && num < shop.Cells.Count) shop.Cells[num].ItemButton?.Click();
        }
        if (_opened && !_closed && _closeAt >= 0f && _elapsed >= _closeAt)
        {
            _closed = true;
            shop.SetWindowState(false);
        }
    }
}
