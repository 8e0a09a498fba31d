using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Rendering;

/// <summary>Base of everything drawn in the 3D view: a material (shared, or the renderer's own copy) and bounds.</summary>
[RunsInEditMode]
public abstract class Renderer : Behaviour, ISlotted
{
    private static readonly Material _default = new(Color.White) { Name = "Default" };

    [Authored("material")] private Material? _sharedMaterial;
    [Authored("color")] private Color? _color;
    [Authored("castShadows")] private bool _castShadows = true;

    private Material? _ownMaterial;

    /// <summary>Where the render registry holds this renderer while it is enabled, or -1.</summary>
    internal int RegistrySlot = -1;
    int ISlotted.Slot { get => RegistrySlot; set => RegistrySlot = value; }

    /// <summary>The material shared with other renderers; changing it changes them all.</summary>
    public Material? SharedMaterial
    {
        get => _ownMaterial ?? _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownMaterial = null;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get => _ownMaterial ??= (_sharedMaterial ?? _default).Clone();
        set => _ownMaterial = value;
    }

    /// <summary>What is drawn: the own copy if there is one, else the shared material, else plain white.</summary>
    public Material DrawMaterial => _ownMaterial ?? _sharedMaterial ?? _default;

    /// <summary>Whether the renderer leaves a soft shadow on the ground.</summary>
    public bool CastShadows { get => _castShadows; set => _castShadows = value; }

    /// <summary>Bounds in the object's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    // The world box as last worked out, for the transform (and its version) and the local box it
    // came from: the renderer asks for it several times a frame per object, and most never move.
    private Transform? _boundsOf;
    private int _boundsVersion;
    private Bounds _boundsLocal, _boundsWorld;

    /// <summary>The box around the renderer in world space.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var transform = Transform;
            var local = LocalBounds;
            int version = transform.Version;
            if (!ReferenceEquals(_boundsOf, transform) || version != _boundsVersion || local != _boundsLocal)
            {
                _boundsWorld = local.Transformed(transform.LocalToWorldMatrix);
                _boundsOf = transform;
                _boundsVersion = version;
                _boundsLocal = local;
            }
            return _boundsWorld;
        }
    }

    protected internal override void Awake()
    {
        // An authored colour gives the renderer its own tinted copy of the material.
        if (_color is { } color) Material.Color = color;
    }

    protected internal override void OnAuthoredChanged()
    {
        if (_color is { } color) Material.Color = color;
        else _ownMaterial = null;
    }

    protected internal override void OnEnable() => Engine.Rendering.Add(this);
    protected internal override void OnDisable() => Engine.Rendering.Remove(this);
}
