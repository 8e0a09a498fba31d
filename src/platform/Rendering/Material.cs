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
    private const string Instance = " (Instance)";

    [Authored("color")] private Color _color = Color.White;
    [Authored("mode")] private RenderMode _mode = RenderMode.Opaque;
    [Authored("mainTexture")] private Texture? _mainTexture;
    [Authored("floats")] private List<FloatProperty> _floatList = new();
    [Authored("shader")] private ShaderProgram? _shader;

    // Made on first use: most materials, and the renderers' own copies of them (a level makes
    // thousands), never hold a named property.
    private Dictionary<string, float>? _floats;
    private Dictionary<string, Vector4>? _vectors;
    private Dictionary<string, Texture?>? _textures;
    private CopyName? _copyName;

    private sealed record CopyName(string Of, string Name);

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
        foreach (var p in _floatList) SetFloat(p.Name, p.Value);
    }

    public void SetFloat(string name, float value) => (_floats ??= new(StringComparer.Ordinal))[name] = value;
    public float GetFloat(string name, float fallback = 0f) => _floats is not null && _floats.TryGetValue(name, out var v) ? v : fallback;
    public bool HasFloat(string name) => _floats is not null && _floats.ContainsKey(name);

    public void SetVector(string name, Vector4 value) => (_vectors ??= new(StringComparer.Ordinal))[name] = value;
    public Vector4 GetVector(string name) => _vectors is not null && _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) _color = value;
        else SetVector(name, new Vector4(value.R, value.G, value.B, value.A));
    }

    public void SetTexture(string name, Texture? texture)
    {
        if (name == MainTexProperty) _mainTexture = texture;
        else (_textures ??= new(StringComparer.Ordinal))[name] = texture;
    }

    public Texture? GetTexture(string name) => name == MainTexProperty ? _mainTexture : _textures?.GetValueOrDefault(name);

    /// <summary>A copy with its own properties, for a renderer that changes its look alone.</summary>
    public Material Clone()
    {
        // Every copy of one material is named alike: the name is made once.
        // (One object holds both, so a copy made on a loading thread never pairs a stale name.)
        var named = _copyName;
        if (named is null || !ReferenceEquals(named.Of, Name)) _copyName = named = new CopyName(Name, Name + Instance);
        var copy = new Material(_color, _mode) { Name = named.Name, _mainTexture = _mainTexture, _shader = _shader };
        if (_floats is not null) copy._floats = new Dictionary<string, float>(_floats, StringComparer.Ordinal);
        if (_vectors is not null) copy._vectors = new Dictionary<string, Vector4>(_vectors, StringComparer.Ordinal);
        if (_textures is not null) copy._textures = new Dictionary<string, Texture?>(_textures, StringComparer.Ordinal);
        return copy;
    }

    /// <summary>One authored named number.</summary>
    public sealed class FloatProperty
    {
        [Authored("name")] public string Name = "";
        [Authored("value")] public float Value;
    }
}
