using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// A handful of coin pictures made before play that either fly from one screen element into
/// another along a little arc (the reward going into the coin counter) or burst out of one and
/// fall away (a chest opening). The coins sit on their own canvas-wide layer, anchored at its
/// top left, so any two elements' places on screen can be joined.
/// </summary>
public sealed class CoinFlight : Behaviour
{
    private enum Mode : byte { Idle, Fly, Burst }

    [Authored] private Image[] _coins = [];
    [Authored] private float _stagger = 0.06f;

    private Mode _mode;
    private float _t;
    private float _seconds = 1f;
    private Vector2 _from;
    private Vector2 _to;

    /// <summary>Whether coins are on their way.</summary>
    public bool IsPlaying => _mode != Mode.Idle;

    /// <summary>How many of the coins are on screen now.</summary>
    public int CoinsShown
    {
        get
        {
            int shown = 0;
            foreach (var coin in _coins)
                if (coin is not null && coin.GameObject.ActiveSelf) shown++;
            return shown;
        }
    }

    protected override void Awake() => Stop();

    /// <summary>Coins leave <paramref name="from"/> one after another and land in <paramref name="to"/>.</summary>
    public void Fly(Graphic from, Graphic to, float seconds) => Begin(Mode.Fly, from, to, seconds);

    /// <summary>Coins spring out of <paramref name="from"/> in a ring and fall away fading.</summary>
    public void Burst(Graphic from, float seconds) => Begin(Mode.Burst, from, from, seconds);

    public void Stop()
    {
        _mode = Mode.Idle;
        foreach (var coin in _coins) coin?.GameObject.SetActive(false);
    }

    private void Begin(Mode mode, Graphic from, Graphic to, float seconds)
    {
        _mode = mode;
        _t = 0f;
        _seconds = MathF.Max(0.05f, seconds);
        float scale = Scale();
        _from = from.ScreenRect.Center / scale;
        _to = to.ScreenRect.Center / scale;
        foreach (var coin in _coins) coin?.GameObject.SetActive(false);
        Place();
    }

    protected override void Update()
    {
        if (_mode == Mode.Idle) return;
        _t += Time.DeltaTime;
        Place();
        if (_t >= _seconds + (_stagger * _coins.Length)) Stop();
    }

    private void Place()
    {
        for (int i = 0; i < _coins.Length; i++)
        {
            var coin = _coins[i];
            if (coin is null) continue;
            float local = (_t - (_stagger * i)) / _seconds;
            bool visible = local is >= 0f and < 1f;
            if (coin.GameObject.ActiveSelf != visible) coin.GameObject.SetActive(visible);
            if (!visible) continue;
            var rect = coin.GetComponent<UiRect>();
            if (rect is null) continue;
            Vector2 at;
            float size;
            float alpha = 1f;
            if (_mode == Mode.Fly)
            {
                float e = local * local * (3f - (2f * local));
                // Each coin bows out to its own side of the straight line.
                var side = new Vector2(_to.Y - _from.Y, _from.X - _to.X);
                float bow = (i % 2 == 0 ? 0.22f : -0.16f) * (1f + (0.15f * i));
                at = Vector2.Lerp(_from, _to, e) + (side * (bow * 4f * e * (1f - e)));
                size = 1f - (0.35f * e);
            }
            else
            {
                // A fan upwards out of the chest, then the coins drop away.
                float fan = _coins.Length > 1 ? (float)i / (_coins.Length - 1) : 0.5f;
                float angle = -MathF.PI * (0.08f + (0.84f * fan));
                float reach = 300f + (70f * (i % 3));
                float outward = 1f - ((1f - local) * (1f - local));
                at = _from + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (reach * outward)) + new Vector2(0f, 420f * local * local);
                size = 0.6f + (0.45f * MathF.Sin(local * MathF.PI));
                alpha = 1f - (local * local * local);
            }
            rect.AnchoredPosition = at;
            coin.Transform.LocalScale = new Vector3(size, size, 1f);
            var c = coin.Color;
            coin.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }

    // Window pixels per canvas unit of the canvas the coins are drawn on.
    private float Scale()
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        return canvas is { Scale: > 0f } ? canvas.Scale : 1f;
    }
}
