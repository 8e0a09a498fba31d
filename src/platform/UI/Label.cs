using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.UI;

/// <summary>
/// Text on screen: size in reference units, colour, alignment, weight, and inline tags
/// (<see cref="RichText"/>). By default it wraps and shrinks to stay inside its box. It lets
/// the pointer through, so a label on a button never steals the button's click.
/// </summary>
public sealed class Label : Graphic
{
    [Authored("text")] private string _text = "";
    [Authored("fontSize")] private float _fontSize = 56f;
    [Authored("bold")] private bool _bold = true;
    [Authored("alignment")] private UiAlignment _alignment = UiAlignment.Center;
    [Authored("overflow")] private TextOverflow _overflow = TextOverflow.Shrink;
    [Authored("lineSpacing")] private float _lineSpacing = 1.15f;
    [Authored("richText")] private bool _richText = true;
    [Authored("shadow")] private DropShadow? _shadow;
    /// <summary>The id of the text in the language tables; when set, the label shows that text in the player's language.</summary>
    [Authored("textId")] private string _textId = "";

    private readonly List<PlacedGlyph> _glyphs = new();
    private int _version;
    private int _laidOutVersion = -1;
    private Vector2 _laidOutBox;
    private float _laidOutScale;
    private ITextMetrics? _laidOutMetrics;
    private int _tablesVersion = -1;

    public Label() : base(raycastTarget: false) { }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            _version++;
        }
    }

    /// <summary>The text's id in the language tables ("" for a text set by code, such as a number).</summary>
    public string TextId
    {
        get => _textId;
        set
        {
            _textId = value ?? "";
            _tablesVersion = -1;
            // Shown at once, even on a screen that is hidden now.
            if (IsAttached && !IsDestroyed) RefreshText(TextTables.Of(Engine));
        }
    }

    /// <summary>Looks the text up again if the label names one and the language changed since.</summary>
    internal void RefreshText(TextTables tables)
    {
        if (_textId.Length == 0 || _tablesVersion == tables.Version) return;
        _tablesVersion = tables.Version;
        // A text no table has keeps what the screen was written with.
        if (tables.TryGet(_textId, out var text)) Text = text;
    }

    /// <summary>Font size in reference units (the canvas scale turns it into pixels).</summary>
    public float FontSize { get => _fontSize; set => Change(ref _fontSize, MathF.Max(1f, value)); }

    /// <summary>The whole label in the bold face; <c>&lt;b&gt;</c> makes parts of a regular label bold.</summary>
    public bool Bold { get => _bold; set => Change(ref _bold, value); }

    public UiAlignment Alignment { get => _alignment; set => Change(ref _alignment, value); }

    public TextOverflow Overflow { get => _overflow; set => Change(ref _overflow, value); }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get => _lineSpacing; set => Change(ref _lineSpacing, value); }

    /// <summary>Whether tags are read; when false they show as typed.</summary>
    public bool RichText { get => _richText; set => Change(ref _richText, value); }

    public DropShadow? Shadow { get => _shadow; set => _shadow = value; }

    /// <summary>The glyphs of the last layout, in pixels from the label's top left before the objects' own scales.</summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    /// <summary>How much the last layout shrank the text to fit (1: not at all).</summary>
    public float FittedShrink { get; private set; } = 1f;

    /// <summary>The size of the text block at the last layout, in pixels before the objects' own scales.</summary>
    public Vector2 BlockSize { get; private set; }

    /// <summary>The box the last layout had to fit, in the same pixels.</summary>
    public Vector2 LaidOutBox => _laidOutBox;

    /// <summary>Whether the text of the last layout ran out of its box (half a pixel is allowed for rounding).</summary>
    public bool Overflows => BlockSize.X > _laidOutBox.X + 0.5f || BlockSize.Y > _laidOutBox.Y + 0.5f;

    /// <summary>The styled stretches of the current text, tags left out.</summary>
    public void GetRuns(List<TextRun> runs) => UI.RichText.Parse(_text, _fontSize, _bold, runs, _richText);

    /// <summary>Lays the text out again only if it, its style, its box or the font changed since last time.</summary>
    internal void EnsureLayout(TextLayout layout, ITextMetrics metrics)
    {
        var box = UnscaledPixelSize;
        if (_laidOutVersion == _version && _laidOutBox == box && _laidOutScale == CanvasScale && ReferenceEquals(_laidOutMetrics, metrics)) return;
        layout.Build(_text, _richText, _fontSize, _bold, CanvasScale, _alignment, _overflow, _lineSpacing, box, metrics, _glyphs);
        FittedShrink = layout.Shrink;
        BlockSize = layout.BlockSize;
        _laidOutVersion = _version;
        _laidOutBox = box;
        _laidOutScale = CanvasScale;
        _laidOutMetrics = metrics;
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _version++;
    }
}
