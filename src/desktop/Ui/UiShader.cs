namespace Fusewick.Desktop.Ui;

/// <summary>
/// The screen UI's box shader: a rounded rectangle found by its signed distance, so corners
/// and edges are smooth at any size, softened over many pixels for shadows. Texture
/// coordinates run 0..1 across the box (beyond it for a shadow's soft rim).
/// </summary>
internal static class UiShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 boxSize;
        uniform float radius;
        uniform float softness;
        out vec4 finalColor;

        float roundedBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + r;
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }

        void main()
        {
            vec2 p = (fragTexCoord - 0.5) * boxSize;
            float d = roundedBox(p, boxSize * 0.5, radius);
            float t = clamp(0.5 - d / softness, 0.0, 1.0);
            float cover = t * t * (3.0 - 2.0 * t);
            vec4 texel = texture(texture0, clamp(fragTexCoord, 0.0, 1.0));
            finalColor = texel * fragColor * colDiffuse;
            finalColor.a *= cover;
        }
        """;
}
