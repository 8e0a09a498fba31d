using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// How an ad-paid button says whether a video is ready: its own colours and the "AD" tag while
/// one is, greyed with a "NO VIDEO" tag while none is. The button still works either way; what
/// it does without a video is its screen's business.
/// </summary>
public sealed class AdButtonLook : Behaviour
{
    [Authored] private Image? _face;
    [Authored] private Image? _tag;
    [Authored] private Label? _tagLabel;
    [Authored] private Image? _playIcon;
    [Authored] private Color _greyColor = Color.Parse("#B4B0C8FF");
    [Authored] private Color _greyGradient = Color.Parse("#8A86A0FF");
    [Authored] private Color _greyTagColor = Color.Parse("#E6E3F0FF");
    /// <summary>The tag's width while it reads "NO VIDEO" (the "AD" tag is narrower).</summary>
    [Authored] private float _noVideoTagWidth = 230f;

    private Color _faceColor;
    private Color? _faceGradient;
    private Color _tagColor;
    private Color? _tagGradient;
    private Color _playColor;
    private string _readyText = "";
    private System.Numerics.Vector2 _tagSize;
    private bool _applied;

    /// <summary>Whether the button shows a video as ready.</summary>
    public bool ShowsReady { get; private set; }

    protected override void Awake()
    {
        if (_face is not null) (_faceColor, _faceGradient) = (_face.Color, _face.Gradient);
        if (_tag is not null) (_tagColor, _tagGradient) = (_tag.Color, _tag.Gradient);
        if (_tag?.GetComponent<UiRect>() is { } tagRect) _tagSize = tagRect.SizeDelta;
        if (_playIcon is not null) _playColor = _playIcon.Color;
        if (_tagLabel is not null) _readyText = _tagLabel.Text;
    }

    protected override void Update()
    {
        bool ready = Engine.Services.Ads.IsReady(CompleteWindow.AdsString);
        if (_applied && ready == ShowsReady) return;
        Apply(ready);
    }

    private void Apply(bool ready)
    {
        _applied = true;
        ShowsReady = ready;
        if (_face is not null)
        {
            _face.Color = ready ? _faceColor : _greyColor;
            _face.Gradient = ready ? _faceGradient : _greyGradient;
        }
        if (_tag is not null)
        {
            _tag.Color = ready ? _tagColor : _greyTagColor;
            _tag.Gradient = ready ? _tagGradient : _greyTagColor;
            if (_tag.GetComponent<UiRect>() is { } tagRect)
                tagRect.SizeDelta = ready ? _tagSize : new System.Numerics.Vector2(MathF.Max(_tagSize.X, _noVideoTagWidth), _tagSize.Y);
        }
        if (_playIcon is not null) _playIcon.Color = ready ? _playColor : _greyGradient;
        if (_tagLabel is null) return;
        if (!ready)
        {
            _tagLabel.Text = TextTables.Of(Engine).Get("result.novideo.badge", ResultTexts.NoVideoBadge);
            return;
        }
        _tagLabel.Text = _readyText;
        // A tag that names its text follows the language it is in now.
        if (_tagLabel.TextId.Length > 0) _tagLabel.TextId = _tagLabel.TextId;
    }
}
