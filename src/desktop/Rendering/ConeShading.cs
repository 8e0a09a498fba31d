using System.Numerics;
using Raylib_cs;
using PMaterial = Fusewick.Platform.Rendering.Material;

namespace Fusewick.Desktop.Rendering;

/// <summary>
/// The look of a guard's vision cone: a translucent danger zone on the ground, strongest at the
/// guard and fading towards its reach, with a bright line where it reaches full length and faint
/// rings running outwards so it reads as alive even while the guard stands still. Used for any
/// material that carries the number "_Cone"; it reads the cone's world position from "_Position"
/// and its reach from "_Radius". Allocates nothing per draw.
/// </summary>
internal sealed unsafe class ConeShading : IDisposable
{
    public const string FlagProperty = "_Cone";
    public const string PositionProperty = "_Position";
    public const string RadiusProperty = "_Radius";
    public const string OutlineProperty = "_Outline";

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec3 coneOrigin;
        uniform float coneRadius;
        uniform float time;
        uniform vec4 outline;
        out vec4 finalColor;
        void main()
        {
            float d = clamp(length(fragPosition.xz - coneOrigin.xz) / max(coneRadius, 0.001), 0.0, 1.0);
            // Dense by the guard, thinning out towards the reach.
            float body = mix(1.0, 0.4, smoothstep(0.0, 1.0, d));
            // A hot spot right at the guard's feet.
            float core = 1.0 - smoothstep(0.0, 0.14, d);
            // A thin bright band where the rays run out unblocked: the edge of what the guard sees.
            float rim = smoothstep(0.93, 0.975, d);
            // Faint rings sweeping outwards.
            float wave = 0.5 + 0.5 * sin((d * 5.0 - time * 1.3) * 6.2831853);
            float ring = smoothstep(0.8, 1.0, wave) * (1.0 - d) * 0.22;
            vec3 warm = vec3(1.0, 0.86, 0.62);
            vec3 color = mix(colDiffuse.rgb, warm, clamp(ring * 1.6 + core * 0.35, 0.0, 1.0));
            float alpha = clamp(colDiffuse.a * body + core * 0.12 + ring, 0.0, 0.92);
            // The line round the reach, in the level's outline colour, so the cone's edge reads on any ground.
            vec4 edge = outline.a > 0.0 ? outline : vec4(warm, 0.7);
            color = mix(color, edge.rgb, rim);
            alpha = mix(alpha, edge.a, rim);
            finalColor = vec4(color, alpha);
        }
        """;

    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly int _originLoc, _radiusLoc, _timeLoc, _outlineLoc;

    public ConeShading()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        _originLoc = Raylib.GetShaderLocation(_shader, "coneOrigin");
        _radiusLoc = Raylib.GetShaderLocation(_shader, "coneRadius");
        _timeLoc = Raylib.GetShaderLocation(_shader, "time");
        _outlineLoc = Raylib.GetShaderLocation(_shader, "outline");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Whether this material asks for the cone look.</summary>
    public static bool Handles(PMaterial material) => material.HasFloat(FlagProperty);

    /// <summary>Draws the mesh with the cone look; the matrix is already in raylib's layout.</summary>
    public void Draw(Mesh gpu, PMaterial material, Matrix4x4 model)
    {
        var position = material.GetVector(PositionProperty);
        var origin = new Vector3(position.X, position.Y, position.Z);
        float radius = material.GetFloat(RadiusProperty, 6f);
        float time = (float)Raylib.GetTime();
        Raylib.SetShaderValue(_shader, _originLoc, &origin, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _radiusLoc, &radius, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _timeLoc, &time, ShaderUniformDataType.Float);
        var outline = material.GetVector(OutlineProperty);
        Raylib.SetShaderValue(_shader, _outlineLoc, &outline, ShaderUniformDataType.Vec4);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRaylib(material.Color);
        Raylib.DrawMesh(gpu, _material, model);
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
