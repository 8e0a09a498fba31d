using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;
using Fusewick.Platform.Rendering;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// A flat mark on the ground that grows and fades by curves from the moment its object is
/// switched on: the shock wave ring, the flash of light on the ground, the burnt patch left behind.
/// </summary>
public sealed class ExplosionDecal : Behaviour
{
    [Authored] private FireTextures.Kind _texture = FireTextures.Kind.Glow;
    [Authored] private RenderMode _mode = RenderMode.Additive;
    [Authored] private Color _color = Color.White;
    /// <summary>Seconds after switching on before it shows.</summary>
    [Authored] private float _delay;
    /// <summary>Seconds the curves run over; the last values hold after.</summary>
    [Authored] private float _duration = 1f;
    /// <summary>Width in metres over the run (0 to 1).</summary>
    [Authored] private AnimationCurve _size = AnimationCurve.Linear(0f, 1f, 1f, 1f);
    /// <summary>Multiplies the colour's alpha over the run (0 to 1).</summary>
    [Authored] private AnimationCurve _alpha = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    private Renderer? _renderer;
    private Material? _material;
    private float _time;

    // The texture is painted and the material copied while the level loads, not at the blast.
    protected override void Prepare()
    {
        if (GetComponent<Renderer>() is not { } renderer) return;
        _ = renderer.Material;
        FireTextures.Get(Engine, _texture);
    }

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer is null)
        {
            LogWarning($"{Name} has no renderer to paint with;");
            return;
        }
        _material = _renderer.Material;
        _material.Mode = _mode;
        _material.MainTexture = FireTextures.Get(Engine, _texture);
        _renderer.CastShadows = false;
    }

    protected override void OnEnable()
    {
        _time = 0f;
        Apply();
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        if (_renderer is null || _material is null) return;
        float local = _time - _delay;
        float t = _duration > 0f ? Math.Clamp(local / _duration, 0f, 1f) : 1f;
        float alpha = local < 0f ? 0f : Math.Clamp(_alpha.Evaluate(t), 0f, 1f) * _color.A;
        _renderer.Enabled = alpha > 0.002f;
        _material.Color = _color.WithAlpha(alpha);
        float size = MathF.Max(0f, _size.Evaluate(t));
        Transform.LocalScale = new Vector3(size, 1f, size);
    }
}
