using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The first-run hint: on level 1, until level 1 has been won once, a small card says how to
/// play, with a hand pressing. The first touch of play (a hold on the card counts like a hold
/// anywhere) or its close button puts it away for this attempt; the first win puts it away for
/// good (kept in the preferences).
/// </summary>
public sealed class FirstRunHint : Behaviour
{
    /// <summary>Set to 1 once the player has seen the win screen; the hint never shows again.</summary>
    public const string FirstWinKey = "FirstLevelWon";


    private const float PulseSeconds = 1.3f;

    [Authored] private Canvas? _rootCanvas;
    [Authored] private Image? _hand;
    [Authored] private Image? _ripple;
    [Authored] private Color _rippleColor = new(1f, 0.55f, 0.25f, 0.55f);

    private float _pulse;

    /// <summary>Whether the card is on screen.</summary>
    public bool IsShown => _rootCanvas is { Enabled: true };

    /// <summary>Whether level 1 has been won before (from the preferences).</summary>
    public bool FirstWinDone => Prefs.GetInt(FirstWinKey, 0) != 0;

    private int CurLevel => GameManager.Instance?.CurLevel ?? Prefs.GetInt(GameManager.LevelNumString, 1);

    protected override void Awake()
    {
        bool show = CurLevel == 1 && !FirstWinDone;
        if (_rootCanvas is not null) _rootCanvas.Enabled = show;
        // Past level 1, or after the first win, there is nothing left to watch for.
        if (!show) Enabled = false;
        if (_hand is not null) _hand.Sprite = UiIcons.Get(Engine, UiIcons.Kind.Hand);
    }

    protected override void Update()
    {
        if (UIContainer.Instance?.WinCanvas is { IsShown: true })
        {
            Prefs.SetInt(FirstWinKey, 1);
            Dismiss();
            Enabled = false;
            return;
        }
        if (!IsShown) return;
        if (IsFirstTouch() || GameManager.Instance is { IsGameActive: true })
        {
            Dismiss();
            return;
        }
        Animate();
    }

    /// <summary>Bound to the card's close button.</summary>
    public void Dismiss()
    {
        if (_rootCanvas is not null) _rootCanvas.Enabled = false;
    }

    // The touch that starts play: a press that is not on a button, while the clock runs (no shop or pause over the level).
    private bool IsFirstTouch()
    {
        if (!Input.WalkDown || Time.TimeScale == 0f) return false;
        if (!Input.PointerDown) return true;
        var ui = Engine.GetSystem<UiSystem>();
        return ui is null || !ui.HitTest(Input.PointerPosition, out _, out var button) || button is null;
    }

    // A press and release of the finger, on the real clock so the hint moves even while the shop or pause freezes the game.
    private void Animate()
    {
        _pulse = (_pulse + (Time.UnscaledDeltaTime / PulseSeconds)) % 1f;
        float press = _pulse < 0.25f ? _pulse / 0.25f : _pulse < 0.5f ? 1f - ((_pulse - 0.25f) / 0.25f) : 0f;
        float eased = press * press * (3f - (2f * press));
        if (_hand is not null) _hand.Transform.LocalScale = new Vector3(1f - (0.12f * eased), 1f - (0.12f * eased), 1f);
        if (_ripple is not null)
        {
            // The ring spreads out from the fingertip once the finger is down.
            float spread = _pulse < 0.2f ? 0f : (_pulse - 0.2f) / 0.8f;
            float size = 0.55f + (0.75f * spread);
            _ripple.Transform.LocalScale = new Vector3(size, size, 1f);
            _ripple.Color = new Color(_rippleColor.R, _rippleColor.G, _rippleColor.B, _rippleColor.A * (1f - spread) * (_pulse < 0.2f ? 0f : 1f));
        }
    }
}
