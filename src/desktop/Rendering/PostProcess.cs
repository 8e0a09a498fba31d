using System.Numerics;
using Fusewick.Platform.Core;
using Fusewick.Platform.Rendering;
using Raylib_cs;

namespace Fusewick.Desktop.Rendering;

/// <summary>
/// The full-screen image effects of the main camera: while any <see cref="IImageEffect"/> on it is
/// on, the 3D view is drawn into an off-screen picture, which then reaches the screen through each
/// effect's material in turn (several effects hand the picture on between two targets). A camera
/// with every effect off costs nothing: the view goes straight to the screen as before.
/// Nothing here allocates per frame once the targets match the window.
/// </summary>
public sealed unsafe class PostProcess : IDisposable
{
    private readonly Shader _shader;
    private readonly int _strengthLoc, _tintLoc;
    private readonly List<IImageEffect> _found = new(4);
    private readonly List<IImageEffect> _active = new(4);
    private RenderTexture2D _view, _spare;
    private int _width, _height;
    private int _screenWidth, _screenHeight;
    private bool _capturing;

    public PostProcess()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _strengthLoc = Raylib.GetShaderLocation(_shader, "_Strength");
        _tintLoc = Raylib.GetShaderLocation(_shader, "_Color");
    }

    /// <summary>Call before drawing the 3D view; sends it off-screen when the camera has an effect on.</summary>
    public bool Begin(Engine engine)
    {
        _capturing = false;
        Collect(engine);
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (_active.Count == 0 || width <= 0 || height <= 0) return false;
        _screenWidth = width;
        _screenHeight = height;
        // The view is made at the framebuffer's resolution (twice the window's units on a Retina Mac).
        float scale = Fusewick.Desktop.DisplayScale.FramebufferScale;
        EnsureTargets((int)MathF.Round(width * scale), (int)MathF.Round(height * scale));
        Raylib.BeginTextureMode(_view);
        _capturing = true;
        return true;
    }

    /// <summary>Call after drawing the 3D view and before the UI: draws the view to the screen through the effects.</summary>
    public void End()
    {
        if (!_capturing) return;
        _capturing = false;
        Raylib.EndTextureMode();

        var source = _view;
        var target = _spare;
        for (int i = 0; i < _active.Count; i++)
        {
            bool last = i == _active.Count - 1;
            if (!last) Raylib.BeginTextureMode(target);
            Pass(source.Texture, _active[i].EffectMaterial!, last);
            if (last) break;
            Raylib.EndTextureMode();
            (source, target) = (target, source);
        }
    }

    private void Collect(Engine engine)
    {
        _active.Clear();
        var camera = engine.Rendering.MainCamera;
        if (camera is null) return;
        _found.Clear();
        camera.GameObject.GetComponents(_found);
        for (int i = 0; i < _found.Count; i++)
            if (_found[i] is { IsActiveAndEnabled: true, EffectMaterial: not null } effect) _active.Add(effect);
    }

    private void Pass(Texture2D source, Fusewick.Platform.Rendering.Material material, bool toScreen)
    {
        float strength = material.GetFloat(IImageEffect.StrengthProperty);
        var c = material.Color;
        var tint = new Vector4(c.R, c.G, c.B, c.A);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _strengthLoc, &strength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _tintLoc, &tint, ShaderUniformDataType.Vec4);
        // The picture is stored bottom-up; a negative height turns it the right way.
        // On screen it covers the window's units, whatever the framebuffer's scale.
        var to = toScreen ? new Rectangle(0, 0, _screenWidth, _screenHeight) : new Rectangle(0, 0, _width, _height);
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, _width, -_height), to, Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
    }

    private void EnsureTargets(int width, int height)
    {
        if (width == _width && height == _height) return;
        UnloadTargets();
        _view = MakeTarget(width, height);
        _spare = MakeTarget(width, height);
        _width = width;
        _height = height;
    }

    private static RenderTexture2D MakeTarget(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }

    private void UnloadTargets()
    {
        if (_width == 0) return;
        Raylib.UnloadRenderTexture(_view);
        Raylib.UnloadRenderTexture(_spare);
        _width = _height = 0;
    }

    public void Dispose()
    {
        UnloadTargets();
        Raylib.UnloadShader(_shader);
    }

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Dusk grade: colour fringes towards the edges, a little more saturation and contrast,
    // shadows pulled towards the material's colour, warm highlights and a vignette;
    // "_Strength" 0 leaves the picture as it was.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Strength;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            float s = clamp(_Strength, 0.0, 1.0);
            vec2 uv = fragTexCoord;
            vec2 centred = uv - 0.5;
            vec2 shift = centred * 0.01 * s;
            vec3 c = vec3(texture(texture0, uv + shift).r, texture(texture0, uv).g, texture(texture0, uv - shift).b);

            float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
            vec3 graded = mix(vec3(luma), c, 1.0 + 0.2 * s);
            graded = (graded - 0.5) * (1.0 + 0.2 * s) + 0.5;
            float light = smoothstep(0.1, 0.8, luma);
            graded *= mix(mix(vec3(1.0), _Color.rgb * 1.25, 0.6 * s), mix(vec3(1.0), vec3(1.08, 1.0, 0.86), s), light);

            // An ellipse fitted to the window, darkest in the corners.
            float vignette = smoothstep(0.78, 0.32, length(centred));
            graded *= mix(1.0, vignette, 0.85 * s);
            finalColor = vec4(clamp(graded, 0.0, 1.0), 1.0);
        }
        """;
}
