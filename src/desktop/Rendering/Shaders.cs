namespace Fusewick.Desktop.Rendering;

/// <summary>GLSL for the lit scene: soft wrapped sunlight, a sky/ground ambient, a touch of rim and distance fog.</summary>
internal static class Shaders
{
    /// <summary>
    /// The scene's light, shared by every lit shader: wrapped diffuse (the shadow side stays readable
    /// on small screens), a sky/ground ambient, a highlight and a rim; what it multiplies a
    /// surface's colour by and what it adds. Powers by squaring: the same highlight and rim for a
    /// fraction of pow()'s cost, which matters on software renderers. The shader declares
    /// lightDir, lightColor and ambientColor before it.
    /// </summary>
    internal const string Light = """
        void light(vec3 n, vec3 v, out vec3 diffuse, out vec3 added)
        {
            vec3 l = normalize(-lightDir);
            float wrap = clamp((dot(n, l) + 0.35) / 1.35, 0.0, 1.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 ambient = ambientColor * mix(0.55, 1.0, sky);
            vec3 h = normalize(l + v);
            float s1 = max(dot(n, h), 0.0);
            float s2 = s1 * s1; float s4 = s2 * s2; float s8 = s4 * s4; float s32 = s8 * s8 * s8 * s8;
            float specular = s32 * s8 * 0.12;
            float r1 = 1.0 - max(dot(n, v), 0.0);
            float rim = r1 * r1 * r1 * 0.12;
            diffuse = ambient * 0.85 + lightColor * wrap * 0.7;
            added = lightColor * specular + vec3(rim);
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit vertex stage for instanced batches: model matrix and tint come per copy, and the
    /// light is worked out per vertex. Nearly every solid thing is drawn through it, so it keeps
    /// the per-pixel work to a texture read and the fog, which a software renderer can afford
    /// at full resolution.
    /// </summary>
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceTint;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        flat out vec4 fragTint;
        out vec3 fragDiffuse;
        out vec3 fragAdded;
        """ + "\n" + Light + "\n" + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Inverse-transpose of a rotation with scale: divide by the squared scale of each axis.
            mat3 m = mat3(instanceTransform);
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(scale2, vec3(1e-8))));
            light(n, normalize(viewPos - world.xyz), fragDiffuse, fragAdded);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragTint = instanceTint;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The instanced fragment stage for textured copies (the blob shadows, textured props).</summary>
    public const string InstancedFragment = InstancedFragmentHead + """
            vec4 albedo = texture(texture0, fragTexCoord) * fragTint;
        """ + InstancedFragmentTail;

    /// <summary>
    /// The same for copies without a texture, which is nearly every solid thing: the white texture
    /// multiplies by exactly one, so leaving the read out changes no pixel and saves a software
    /// renderer a texture fetch for every pixel of the ground and walls.
    /// </summary>
    public const string InstancedFragmentUntextured = InstancedFragmentHead + """
            vec4 albedo = fragTint;
        """ + InstancedFragmentTail;

    /// <summary>
    /// The blob shadows' fragment stage: the soft round patch worked out where it is drawn
    /// rather than read from its 64 x 64 picture, which a software renderer filters slowly over
    /// the large patches under walls and buildings. The falloff is the picture's own (a smooth
    /// step of one less the distance from the middle), so the two differ by less than the
    /// filtering between its pixels; like every unlit copy, the fog reaches it at half strength.
    /// </summary>
    public const string BlobFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        flat in vec4 fragTint;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            float a = clamp(1.0 - length(fragTexCoord * 2.0 - 1.0), 0.0, 1.0);
            vec3 toEye = viewPos - fragPosition;
            float fog = 1.0 - exp(-dot(toEye, toEye) * (fogDensity * fogDensity));
            finalColor = vec4(mix(fragTint.rgb, fogColor, clamp(fog, 0.0, 1.0) * 0.5), fragTint.a * (a * a * (3.0 - 2.0 * a)));
        }
        """;

    private const string InstancedFragmentHead = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        flat in vec4 fragTint;
        in vec3 fragDiffuse;
        in vec3 fragAdded;
        uniform sampler2D texture0;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {

        """;

    // The fog takes the squared distance as it is, with no square root for it.
    private const string InstancedFragmentTail = """

            vec3 lit = albedo.rgb * fragDiffuse + fragAdded;
            vec3 color = mix(lit, albedo.rgb, unlit);
            vec3 toEye = viewPos - fragPosition;
            float fog = 1.0 - exp(-dot(toEye, toEye) * (fogDensity * fogDensity));
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0) * (1.0 - unlit * 0.5)), albedo.a);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        """ + "\n" + Light + "\n" + """
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 diffuse, added;
            light(normalize(fragNormal), normalize(viewPos - fragPosition), diffuse, added);
            vec3 lit = albedo.rgb * diffuse + added;
            vec3 color = mix(lit, albedo.rgb, unlit);
            float distance = length(viewPos - fragPosition);
            float fd = distance * fogDensity;
            float fog = 1.0 - exp(-fd * fd);
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0) * (1.0 - unlit * 0.5)), albedo.a);
        }
        """;
}
