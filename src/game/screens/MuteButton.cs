using Fusewick.Platform.Core;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// A button that flips the game's sound on and off. Its icon (and label, if it has one) always
/// shows the current state, whoever flipped it: this button, another one, or the M key.
/// </summary>
public sealed class MuteButton : Behaviour
{
    public const string SoundOnText = "SOUND ON";
    public const string SoundOffText = "SOUND OFF";

    [Authored] private Image? _icon;
    [Authored] private Label? _label;
    /// <summary>The map screen's button goes once play is under way, like the shop's.</summary>
    [Authored] private bool _hideWhenPlaying;

    private bool _subscribed;

    /// <summary>Whether the icon shows the muted speaker.</summary>
    public bool ShowsMuted { get; private set; }

    public Image? Icon => _icon;

    protected override void Awake()
    {
        Engine.Audio.MutedChanged += Show;
        _subscribed = true;
        Show(Engine.Audio.Muted);
        // Only the map screen's button has anything to do each frame.
        if (!_hideWhenPlaying) Enabled = false;
    }

    protected override void OnDestroy()
    {
        // The audio switch outlives the scene; it must not keep calling a dead button.
        if (_subscribed) Engine.Audio.MutedChanged -= Show;
        _subscribed = false;
    }

    protected override void Update()
    {
        if (_hideWhenPlaying && GameManager.Instance is { IsGameActive: true }) GameObject.SetActive(false);
    }

    /// <summary>Bound to the button's click.</summary>
    public void ToggleMute() => Engine.Audio.ToggleMute();

    private void Show(bool muted)
    {
        ShowsMuted = muted;
        if (_icon is not null) _icon.Sprite = UiIcons.Get(Engine, muted ? UiIcons.Kind.SpeakerOff : UiIcons.Kind.SpeakerOn);
        if (_label is null) return;
        // The constants are the English words, kept for content without language tables.
        _label.Text = muted ? SoundOffText : SoundOnText;
        _label.TextId = muted ? "sound.off" : "sound.on";
    }
}
