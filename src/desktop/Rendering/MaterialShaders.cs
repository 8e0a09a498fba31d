using System.Numerics;
using Fusewick.Platform.Diagnostics;
using ShaderProgram = Fusewick.Platform.Rendering.ShaderProgram;
using Raylib_cs;
using PMaterial = Fusewick.Platform.Rendering.Material;

namespace Fusewick.Desktop.Rendering;

/// <summary>
/// Draws materials that carry a look of their own (a <see cref="ShaderProgram"/> the game ships,
/// such as the vision cone's): each program is compiled once, its uniform locations looked up
/// once, and every draw sets the uniforms the program lists from the material. A program that does
/// not compile is logged once and its surfaces are left out. Allocates nothing per draw.
/// </summary>
internal sealed unsafe class MaterialShaders : IDisposable
{
    private sealed class Compiled
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        public int[] Floats = [];
        public int[] Vectors = [];
        public int Time;
        public bool Valid;
    }

    private readonly Log _log;
    private readonly Dictionary<ShaderProgram, Compiled> _compiled = new();

    public MaterialShaders(Log log) => _log = log;

    /// <summary>Whether this material is drawn with a look of its own rather than the standard lighting.</summary>
    public static bool Handles(PMaterial material) => material.Shader is not null;

    /// <summary>Draws the mesh with the material's own look; the matrix is already in raylib's layout.</summary>
    public void Draw(Mesh gpu, PMaterial material, Matrix4x4 model)
    {
        var program = material.Shader!;
        var compiled = Get(program);
        if (!compiled.Valid) return;
        var shader = compiled.Shader;
        for (int i = 0; i < compiled.Floats.Length; i++)
        {
            float value = material.GetFloat(program.FloatUniforms[i]);
            Raylib.SetShaderValue(shader, compiled.Floats[i], &value, ShaderUniformDataType.Float);
        }
        for (int i = 0; i < compiled.Vectors.Length; i++)
        {
            var value = material.GetVector(program.VectorUniforms[i]);
            Raylib.SetShaderValue(shader, compiled.Vectors[i], &value, ShaderUniformDataType.Vec4);
        }
        float time = (float)Raylib.GetTime();
        Raylib.SetShaderValue(shader, compiled.Time, &time, ShaderUniformDataType.Float);
        compiled.Material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRaylib(material.Color);
        Raylib.DrawMesh(gpu, compiled.Material, model);
    }

    private Compiled Get(ShaderProgram program)
    {
        if (_compiled.TryGetValue(program, out var compiled)) return compiled;
        compiled = new Compiled { Shader = Raylib.LoadShaderFromMemory(program.VertexSource, program.FragmentSource) };
        compiled.Valid = Raylib.IsShaderValid(compiled.Shader);
        if (compiled.Valid)
        {
            compiled.Floats = Locations(compiled.Shader, program.FloatUniforms);
            compiled.Vectors = Locations(compiled.Shader, program.VectorUniforms);
            compiled.Time = Raylib.GetShaderLocation(compiled.Shader, "time");
            compiled.Material = Raylib.LoadMaterialDefault();
            compiled.Material.Shader = compiled.Shader;
        }
        else
        {
            _log.Error($"The shader '{program.Name}' does not compile; what uses it is not drawn.");
        }
        _compiled[program] = compiled;
        return compiled;
    }

    private static int[] Locations(Shader shader, IReadOnlyList<string> names)
    {
        var locations = new int[names.Count];
        for (int i = 0; i < names.Count; i++) locations[i] = Raylib.GetShaderLocation(shader, names[i]);
        return locations;
    }

    public void Dispose()
    {
        foreach (var compiled in _compiled.Values)
            if (compiled.Valid) Raylib.UnloadShader(compiled.Shader);
        _compiled.Clear();
    }
}
