using System.Numerics;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.UI;

/// <summary>
/// The root of a screen: everything below it is laid out in reference units and drawn over the
/// 3D view. Disabling the canvas hides the screen and stops its clicks, while its objects stay
/// active and their routines keep running. A canvas inside another canvas is a switch for its
/// part of the parent screen.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private static int _nextSequence;

    [Authored("sortOrder")] private int _sortOrder;
    [Authored("referenceResolution")] private Vector2 _referenceResolution = DefaultReferenceResolution;
    [Authored("scaleMode")] private CanvasScaleMode _scaleMode = CanvasScaleMode.Expand;

    private UiSystem? _system;

    /// <summary>Canvases with a higher sort order are drawn over, and take clicks before, lower ones.</summary>
    public int SortOrder { get => _sortOrder; set => _sortOrder = value; }

    public Vector2 ReferenceResolution { get => _referenceResolution; set => _referenceResolution = value; }

    public CanvasScaleMode ScaleMode { get => _scaleMode; set => _scaleMode = value; }

    /// <summary>
    /// Whether, at the last layout, something on this screen that catches the pointer covered the
    /// whole window (the shade of the pause, the shop, a result screen): such a screen takes the
    /// keyboard and the controller as it opens, choosing its first button.
    /// </summary>
    public bool CoversWindow { get; internal set; }

    /// <summary>Window pixels per reference unit at the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The canvas area in reference units at the last layout (at least the reference resolution when expanding).</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Ties between equal sort orders go to the canvas that woke first.</summary>
    internal int Sequence { get; private set; }

    /// <summary>True when no canvas sits above this one in the hierarchy.</summary>
    internal bool IsRoot { get; set; }

    /// <summary>Window pixels per reference unit for a window of this size.</summary>
    public float ScaleFor(float windowWidth, float windowHeight)
    {
        float byWidth = windowWidth / MathF.Max(1f, _referenceResolution.X);
        float byHeight = windowHeight / MathF.Max(1f, _referenceResolution.Y);
        float scale = _scaleMode switch
        {
            CanvasScaleMode.MatchWidth => byWidth,
            CanvasScaleMode.MatchHeight => byHeight,
            _ => MathF.Min(byWidth, byHeight),
        };
        return scale > 0f ? scale : 1f;
    }

    protected internal override void Awake()
    {
        Sequence = Interlocked.Increment(ref _nextSequence);
        _system = UiSystem.Of(Engine);
    }

    protected internal override void OnEnable() => _system?.Register(this);

    protected internal override void OnDisable() => _system?.Unregister(this);
}
