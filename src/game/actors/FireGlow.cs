using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Particles;
using Fusewick.Platform.Rendering;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// The light a fire throws on the ground: a flat additive patch under the flames that flickers
/// while they emit and fades out when they stop. Our renderer has no point lights; this reads as one.
/// </summary>
public sealed class FireGlow : Behaviour
{
    /// <summary>The flames it lights for; while they emit, the glow is up.</summary>
    [Authored] private ParticleSystem? _flames;
    [Authored] private Color _color = new(1f, 0.55f, 0.2f, 0.9f);
    /// <summary>Width of the lit patch in metres.</summary>
    [Authored] private float _size = 3f;
    /// <summary>How much brightness and size wobble, 0 to 1.</summary>
    [Authored] private float _flicker = 0.25f;
    /// <summary>Share of full brightness gained or lost per second.</summary>
    [Authored] private float _fadeSpeed = 2.5f;
    /// <summary>Additive light reads on dark ground; on pale ground (snow, sand) the glow is painted over it instead.</summary>
    [Authored] private RenderMode _mode = RenderMode.Additive;

    private Renderer? _renderer;
    private Material? _material;
    private float _level;
    private float _phase;

    /// <summary>Brightness now, 0 (dark) to 1.</summary>
    public float Level => _level;

    /// <summary>The glow's colour at full brightness and how it is laid on the ground.</summary>
    public Color GlowColor => _color;
    public RenderMode Mode => _mode;

    /// <summary>Gives the glow another colour and blend, before or after it woke.</summary>
    public void SetLook(Color color, RenderMode mode)
    {
        _color = color;
        _mode = mode;
        if (_material is not null) _material.Mode = mode;
    }

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer is null)
        {
            LogWarning($"{Name} has no renderer to glow with;");
            return;
        }
        _material = _renderer.Material;
        _material.Mode = _mode;
        _material.MainTexture = FireTextures.Get(Engine, FireTextures.Kind.Glow);
        _renderer.CastShadows = false;
        _phase = Random.Range(0f, 100f);
        Apply(0f);
    }

    protected override void Update()
    {
        float target = _flames is not null && _flames.IsEmitting ? 1f : 0f;
        float step = _fadeSpeed * Time.DeltaTime;
        _level = _level < target ? MathF.Min(target, _level + step) : MathF.Max(target, _level - step);
        _phase += Time.DeltaTime;
        float wobble = 0.5f * MathF.Sin(_phase * 17f) + 0.3f * MathF.Sin(_phase * 29f + 1.1f) + 0.2f * MathF.Sin(_phase * 7.3f + 2.4f);
        Apply(1f + _flicker * wobble);
    }

    private void Apply(float flicker)
    {
        if (_renderer is null || _material is null) return;
        _renderer.Enabled = _level > 0.001f;
        _material.Color = new Color(_color.R, _color.G, _color.B, Math.Clamp(_color.A * _level * flicker, 0f, 1f));
        float size = _size * (0.94f + 0.06f * flicker);
        Transform.LocalScale = new Vector3(size, 1f, size);
    }
}
