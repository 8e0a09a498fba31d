using Fusewick.Platform.Core;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// A one-line message over the level and its screens that says what a button just did; it
/// stays a moment on the real clock (so a pause cannot strand it) and fades out.
/// </summary>
public sealed class ScreenToast : Behaviour
{
    [Authored] private Label? _label;
    [Authored] private CanvasGroup? _group;
    [Authored] private float _seconds = 2.4f;
    [Authored] private float _fadeSeconds = 0.4f;

    private float _left;

    /// <summary>The message on screen, or null when none is.</summary>
    public string? Shown { get; private set; }

    protected override void Awake() => Hide();

    public void Show(string text)
    {
        Shown = text;
        if (_label is not null) _label.Text = text;
        _left = _seconds;
        if (_group is not null) _group.Alpha = 1f;
    }

    protected override void Update()
    {
        if (Shown is null) return;
        _left -= Time.UnscaledDeltaTime;
        if (_group is not null) _group.Alpha = Math.Clamp(_left / _fadeSeconds, 0f, 1f);
        if (_left <= 0f) Hide();
    }

    private void Hide()
    {
        Shown = null;
        if (_group is not null) _group.Alpha = 0f;
    }
}
