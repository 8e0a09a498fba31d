using System.Numerics;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Rendering;

/// <summary>
/// How a surface looks: a colour, a main texture, a render mode and named properties that
/// effects read ("_Position", "_Strength"...). Authored as an asset
/// (content/assets/NAME.json with "type": "Material") and shared; a renderer's own
/// <see cref="Renderer.Material"/> is a private copy.
/// </summary>
public sealed class Material : Asset
{
    public const string MainTexProperty = "_MainTex";
    public const string ColorProperty = "_Color";

    [Authored("color")] private Color _color = Color.White;
    [Authored("mode")] private RenderMode _mode = RenderMode.Opaque;
    [Authored("mainTexture")] private Texture? _mainTexture;
    [Authored("floats")] private List<FloatProperty> _floatList = new();
    [Authored("shader")] private ShaderProgram? _shader;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public Material() { }

    public Material(Color color, RenderMode mode = RenderMode.Opaque)
    {
        _color = color;
        _mode = mode;
    }

    public Color Color { get => _color; set => _color = value; }
    public RenderMode Mode { get => _mode; set => _mode = value; }
    public Texture? MainTexture { get => _mainTexture; set => _mainTexture = value; }

    /// <summary>The look of its own the game ships for this surface (a vision cone's); the host's standard lighting when null.</summary>
    public ShaderProgram? Shader { get => _shader; set => _shader = value; }
    public bool IsTransparent => _mode != RenderMode.Opaque;

    protected internal override void OnLoaded()
    {
        foreach (var p in _floatList) _floats[p.Name] = p.Value;
    }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) _color = value;
        else _vectors[name] = new Vector4(value.R, value.G, value.B, value.A);
    }

    public void SetTexture(string name, Texture? texture)
    {
        if (name == MainTexProperty) _mainTexture = texture;
        else _textures[name] = texture;
    }

    public Texture? GetTexture(string name) => name == MainTexProperty ? _mainTexture : _textures.GetValueOrDefault(name);

    /// <summary>A copy with its own properties, for a renderer that changes its look alone.</summary>
    public Material Clone()
    {
        var copy = new Material(_color, _mode) { Name = Name + " (Instance)", _mainTexture = _mainTexture, _shader = _shader };
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _vectors) copy._vectors[k] = v;
        foreach (var (k, v) in _textures) copy._textures[k] = v;
        return copy;
    }

    /// <summary>One authored named number.</summary>
    public sealed class FloatProperty
    {
        [Authored("name")] public string Name = "";
        [Authored("value")] public float Value;
    }
}
