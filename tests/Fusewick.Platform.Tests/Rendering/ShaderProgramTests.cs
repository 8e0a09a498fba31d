/*
 * Loads shader and material assets through a SimulationHost and checks what the content loader
 * makes of them. The list of shipped shaders is gathered from the asset folder when the tests are
 * discovered or run, so a new shader file is covered without editing this class. The refusal test
 * instead builds a temporary content folder holding one faulty asset.
 */
using Fusewick.Platform.Content;
using Fusewick.Platform.Rendering;
using Fusewick.Platform.Simulation;

namespace Fusewick.Platform.Tests.Rendering;

/// <summary>Looks the game ships as shader assets: their programs are read with them, and a broken one is refused with its file.</summary>
public class ShaderProgramTests
{
    public static TheoryData<string> ShippedShaders()
    {
        var data = new TheoryData<string>();
        // Selection is by text: a file counts when it contains the quoted word ShaderProgram, and
        // its name without extension becomes the asset name to load.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ContentLocator.RequireShipped(), "assets"), "*.json"))
            if (File.ReadAllText(file).Contains("\"ShaderProgram\"", StringComparison.Ordinal)) data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedShaders))]
    public void EveryShippedShaderReadsItsProgramsAndDeclaresTheUniformsItLists(string name)
    {
        using var sim = SimulationHost.Start();
        var shader = sim.Engine.Content.LoadAsset<ShaderProgram>(name);
        Assert.StartsWith("#version 330", shader.VertexSource);
        Assert.StartsWith("#version 330", shader.FragmentSource);
        Assert.Contains("void main()", shader.FragmentSource);
        // A uniform may be declared in either stage, so both sources are joined before the search.
        foreach (var uniform in shader.FloatUniforms) Assert.Contains($"uniform float {uniform};", shader.VertexSource + shader.FragmentSource);
        foreach (var uniform in shader.VectorUniforms) Assert.Contains($"uniform vec4 {uniform};", shader.VertexSource + shader.FragmentSource);
    }

    [Fact]
    public void TheVisionConeMaterialUsesTheConeShader()
    {
        using var sim = SimulationHost.Start();
        var cone = sim.Engine.Content.LoadAsset<Material>("ConeDanger");
        Assert.Equal("ConeShader", cone.Shader?.Name);
        // Cloning a material copies the reference to its shader, not the shader itself.
        Assert.Same(cone.Shader, cone.Clone().Shader);
        Assert.Null(sim.Engine.Content.LoadAsset<Material>("ShowcaseGround").Shader);
    }

    [Fact]
    public void AShaderWhoseProgramIsMissingIsRefusedWithItsFile()
    {
        var root = Directory.CreateTempSubdirectory("fusewick-shader-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "assets"));
            File.WriteAllText(Path.Combine(root.FullName, "assets", "Broken.json"), """{ "type": "ShaderProgram", "vertex": "shaders/none.vert", "fragment": "shaders/none.frag" }""");
            // The host is declared inside the try, so it is disposed before the finally block
            // deletes the folder it reads from.
            using var sim = SimulationHost.Start(new SimulationOptions { ContentRoot = root.FullName });
            var error = Assert.Throws<ContentLoadException>(() => sim.Engine.Content.LoadAsset<ShaderProgram>("Broken"));
            Assert.Contains("assets/Broken.json", error.Message);
            Assert.Contains("'shaders/none.vert' does not exist", error.Message);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
