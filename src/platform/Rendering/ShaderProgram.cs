using Fusewick.Platform.Content;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Rendering;

/// <summary>
/// A look the game ships as data: a GLSL 330 vertex and fragment program under content/shaders,
/// named by a shader asset (content/assets/NAME.json, "type": "ShaderProgram") that a material
/// refers to with "shader". The host compiles it once and, for each draw, sets the uniforms the
/// asset lists from the material's properties of the same names ("floats" as float, "vectors" as
/// vec4), plus its own: mvp, matModel, colDiffuse (the material's colour) and time (seconds).
/// </summary>
public sealed class ShaderProgram : Asset
{
    [Authored("vertex")] private string _vertexFile = "";
    [Authored("fragment")] private string _fragmentFile = "";
    [Authored("floats")] private List<string> _floats = new();
    [Authored("vectors")] private List<string> _vectors = new();

    public string VertexSource { get; private set; } = "";
    public string FragmentSource { get; private set; } = "";

    /// <summary>Material properties passed as float uniforms of the same name.</summary>
    public IReadOnlyList<string> FloatUniforms => _floats;

    /// <summary>Material properties passed as vec4 uniforms of the same name.</summary>
    public IReadOnlyList<string> VectorUniforms => _vectors;

    protected internal override void OnLoaded(ContentLibrary content)
    {
        VertexSource = Read(content, _vertexFile, "vertex");
        FragmentSource = Read(content, _fragmentFile, "fragment");
    }

    private string Read(ContentLibrary content, string relative, string field)
    {
        string where = $"assets/{Name}.json";
        if (relative.Length == 0) throw new ContentLoadException([new ContentError(where, null, nameof(ShaderProgram), field, "expected a shader file")]);
        try
        {
            // As every content file: regular files only, and not without end.
            var bytes = Storage.SafeFile.ReadAllBytes(content.FullPath(relative), ContentLimits.MaxFileBytes);
            return System.Text.Encoding.UTF8.GetString(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            string problem = ex is FileNotFoundException or DirectoryNotFoundException ? $"'{relative}' does not exist" : $"'{relative}': {ex.Message}";
            throw new ContentLoadException([new ContentError(where, null, nameof(ShaderProgram), field, problem)]);
        }
    }
}
