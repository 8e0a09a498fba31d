using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;

namespace HALVERY.HC.Fusewick;

/// <summary>
/// A full-screen image effect on a camera: after the camera has drawn, the host draws the picture
/// through <see cref="EffectMaterial"/>. A strength of 0.01 or less switches the pass off entirely.
/// </summary>
public sealed class PostProcessing : Behaviour, IImageEffect
{
    public const string StrengthProperty = IImageEffect.StrengthProperty;
    public const float OffAtOrBelow = 0.01f;

    [Authored] private Material? _effectMaterial;
    private float _strength;

    /// <summary>The material the picture is drawn through; its shader and what "_Strength" does there are scene data.</summary>
    public Material? EffectMaterial => _effectMaterial;

    public float Strength
    {
        get => _strength;
        set
        {
            Enabled = value > OffAtOrBelow;
            _effectMaterial?.SetFloat(StrengthProperty, value);
            _strength = value;
        }
    }

    protected override void Awake()
    {
        // Until someone sets it, the strength is whatever the material was authored with.
        if (_effectMaterial is null) LogWarning($"{Name} has no effect material;");
        else _strength = _effectMaterial.GetFloat(StrengthProperty);
    }
}
