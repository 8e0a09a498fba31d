using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Rendering;

/// <summary>Sunlight shining along the object's forward.</summary>
[RunsInEditMode]
public sealed class DirectionalLight : Behaviour
{
    [Authored("color")] private Color _color = new(1f, 0.96f, 0.9f, 1f);
    [Authored("intensity")] private float _intensity = 1f;

    public Color Color { get => _color; set => _color = value; }
    public float Intensity { get => _intensity; set => _intensity = value; }
    public System.Numerics.Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => Engine.Rendering.Add(this);
    protected internal override void OnDisable() => Engine.Rendering.Remove(this);
}
