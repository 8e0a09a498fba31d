using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Settings;
using Fusewick.Platform.UI;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The colours that must read against this level's ground: the cones (and the line round them),
/// the path markers, the powder and the fire's glow. The level file gives them; before the first
/// picture they are laid on the cones, markers, powder pool, fire and the play camera's edge
/// markers. A setting that wants other cone colours sets <see cref="Cone"/> and
/// <see cref="ConeOutline"/> and calls <see cref="Apply"/> again. The player's colour-safe
/// setting swaps the cones' two colours (<see cref="ConePalette"/>) as it is switched.
/// </summary>
public sealed class LevelPalette : Behaviour
{
    public const string OutlineProperty = "_Outline";

    [Authored] private Color _cone = new(1f, 0.23f, 0.18f, 0.55f);
    [Authored] private Color _coneOutline = new(1f, 0.94f, 0.88f, 0.9f);
    [Authored] private Color _marker = new(1f, 1f, 1f, 0.8f);
    [Authored] private Color _powder = new(0.17f, 0.15f, 0.14f, 1f);
    [Authored] private Color _fireGlow = new(1f, 0.42f, 0.13f, 0.5f);
    [Authored] private RenderMode _fireGlowMode = RenderMode.Additive;

    private readonly List<FieldOfView> _cones = new(8);
    private readonly List<Renderer> _renderers = new(8);
    private readonly List<GameObject> _roots = new(32);
    private bool _applied;
    private bool _safeApplied;

    public Color Cone { get => _cone; set => _cone = value; }
    public Color ConeOutline { get => _coneOutline; set => _coneOutline = value; }
    public Color Marker => _marker;
    public Color Powder => _powder;
    public Color FireGlow => _fireGlow;
    public RenderMode FireGlowMode => _fireGlowMode;

    /// <summary>After every object of the level has made its pieces, and before anything is drawn.</summary>
    protected override void LateUpdate()
    {
        bool safe = new PlayerSettings(Engine).SafeCones;
        if (!_applied)
        {
            _applied = true;
            Apply();
        }
        else if (safe != _safeApplied)
        {
            PaintCones();
        }
    }

    /// <summary>Paints the level's pieces in this palette; painting twice changes nothing more.</summary>
    public void Apply()
    {
        PaintCones();

        if (Engine.FindFirstObjectByType<PathInstantiator>() is { } dresser)
            foreach (var point in dresser.Points) Paint(point);
        if (ActorController.Instance is { } runner)
            foreach (var piece in runner.PooledPowder) Paint(piece);

        // The glow of the flames and the one of the blast's remains, which wakes later.
        var glows = new List<global::HALVERY.HC.Fusewick.FireGlow>();
        var roots = new List<GameObject>();
        GameObject.Scene?.GetRootGameObjects(roots);
        foreach (var root in roots) root.GetComponentsInChildren(glows, includeInactive: true);
        foreach (var glow in glows) glow.SetLook(_fireGlow, _fireGlowMode);
    }

    /// <summary>The cones in the level's colours, or their colour-safe swap.</summary>
    private void PaintCones()
    {
        bool safe = new PlayerSettings(Engine).SafeCones;
        _safeApplied = safe;
        var body = ConePalette.Body(_cone, safe);
        var outline = ConePalette.Outline(_coneOutline, safe);
        _cones.Clear();
        Engine.FindObjectsByType(_cones);
        foreach (var cone in _cones)
        {
            if (cone.GetComponent<Renderer>() is not { } renderer) continue;
            renderer.Material.Color = body;
            renderer.Material.SetColor(OutlineProperty, outline);
        }
        _cones.Clear();
        // The play camera's edge markers point at cones, so they change colour with them; the
        // camera sleeps until the first touch, so look among inactive objects too.
        if (GameObject.Scene is { } scene)
        {
            _roots.Clear();
            scene.GetRootGameObjects(_roots);
            foreach (var root in _roots)
                if (root.GetComponentInChildren<LeadCamera>(includeInactive: true) is { } lead) lead.PaintMarkers(body);
            _roots.Clear();
        }
    }

    /// <summary>A marker takes the marker colour; a powder piece the powder colour, its lighter grains kept lighter by as much.</summary>
    private void Paint(GameObject? piece)
    {
        if (piece is null || piece.IsDestroyed) return;
        if (piece.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } sprite)
        {
            sprite.Material.Color = _marker;
            return;
        }
        _renderers.Clear();
        piece.GetComponentsInChildren(_renderers, includeInactive: true);
        if (_renderers.Count == 0) return;
        var basis = _renderers[0].Material.Color;
        foreach (var renderer in _renderers)
        {
            var own = renderer.Material.Color;
            renderer.Material.Color = new Color(
                Math.Clamp(_powder.R + own.R - basis.R, 0f, 1f),
                Math.Clamp(_powder.G + own.G - basis.G, 0f, 1f),
                Math.Clamp(_powder.B + own.B - basis.B, 0f, 1f), own.A);
        }
        _renderers.Clear();
    }
}
