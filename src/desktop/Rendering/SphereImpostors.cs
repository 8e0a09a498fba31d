using System.Numerics;
using Raylib_cs;

namespace Fusewick.Desktop.Rendering;

/// <summary>
/// Round things too small on screen for their triangles to show (the powder trail's heaps and
/// grains, several hundred of them) drawn as one square each, turned to the eye, in which the
/// fragment stage traces the true shape: the sphere mesh under its own scale and turn, so a squashed grain
/// stays squashed. Where the ray from the eye meets it gives the normal, the standard light and
/// fog there, and its depth, so it cuts into the ground as the mesh did. Two triangles a grain
/// instead of sixty-four: on a software renderer the grains' triangles were a third of the frame. The copies go through the instanced batches.
/// </summary>
internal static class SphereImpostors
{
    /// <summary>
    /// Whether the sphere mesh (diameter 1) under <paramref name="model"/> (row-vector layout)
    /// can be traced from <paramref name="eye"/>: it must have a size along every axis, and the
    /// eye must be well outside its box, so the square across it stays a modest size in front of the eye.
    /// </summary>
    public static bool CanTrace(in Matrix4x4 model, Vector3 eye)
    {
        var x = new Vector3(model.M11, model.M12, model.M13);
        var y = new Vector3(model.M21, model.M22, model.M23);
        var z = new Vector3(model.M31, model.M32, model.M33);
        // A flat or folded matrix has no inverse to trace through.
        float volume = MathF.Abs(Vector3.Dot(Vector3.Cross(x, y), z));
        float largest = MathF.Max(x.Length(), MathF.Max(y.Length(), z.Length()));
        if (!(volume > 1e-9f) || !(volume > largest * largest * largest * 1e-6f)) return false;
        // The box's corners are at most (x + y + z) / 2 from the centre.
        float reach = (x.Length() + y.Length() + z.Length()) * 0.5f;
        return Vector3.Distance(eye, model.Translation) > reach * 2f;
    }

    /// <summary>
    /// The instanced batches' layout (a model matrix and a tint per copy) on the 1 x 1 square
    /// mesh: the square is set through the centre across the line of sight, just large enough to
    /// hold the outline of the sphere round the shape (the lines from the eye that graze it meet
    /// that plane a little outside its radius), and hands on its corners and the eye in the
    /// shape's own space, where the ray is traced.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 14) in vec4 instanceTint;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        out vec3 fragPosition;
        out vec3 fragLocal;
        flat out vec3 fragLocalEye;
        flat out mat3 fragNormalMatrix;
        flat out vec4 fragTint;
        void main()
        {
            mat3 m = mat3(instanceTransform);
            vec3 center = instanceTransform[3].xyz;
            vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            float radius = 0.5 * sqrt(max(scale2.x, max(scale2.y, scale2.z)));
            vec3 toEye = viewPos - center;
            float distance = length(toEye);
            vec3 forward = toEye / distance;
            vec3 helper = abs(forward.y) < 0.99 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
            // Right, up and towards the eye, in that order, so the square faces the eye.
            vec3 right = normalize(cross(helper, forward));
            vec3 up = cross(forward, right);
            float reach = radius * distance / sqrt(distance * distance - radius * radius);
            vec3 world = center + (right * vertexPosition.x + up * vertexPosition.y) * (2.0 * reach);
            mat4 toLocal = inverse(instanceTransform);
            // Inverse-transpose of a rotation with scale: divide by the squared scale of each axis.
            fragNormalMatrix = mat3(m[0] / max(scale2.x, 1e-8), m[1] / max(scale2.y, 1e-8), m[2] / max(scale2.z, 1e-8));
            fragLocalEye = (toLocal * vec4(viewPos, 1.0)).xyz;
            fragLocal = (toLocal * vec4(world, 1.0)).xyz;
            fragPosition = world;
            fragTint = instanceTint;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    /// <summary>The instanced shader's light and fog, worked out where the ray meets the sphere.</summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLocal;
        flat in vec3 fragLocalEye;
        flat in mat3 fragNormalMatrix;
        flat in vec4 fragTint;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        """ + "\n" + Shaders.Light + "\n" + """
        void main()
        {
            // The same ray in the sphere's space and in the world: an affine map keeps its parameter.
            // Across its poles the traced shape is squeezed a little, to the girth of the coarse
            // mesh it stands in for (an octagon round the middle holds 0.9 of the circle).
            const vec3 girth = vec3(1.0 / 0.9488, 1.0, 1.0 / 0.9488);
            vec3 eye = fragLocalEye * girth;
            vec3 d = (fragLocal - fragLocalEye) * girth;
            float a = dot(d, d);
            float b = dot(eye, d);
            float h = b * b - a * (dot(eye, eye) - 0.25);
            if (h < 0.0) discard;
            float t = (-b - sqrt(h)) / a;
            vec3 local = (eye + d * t) * girth;
            vec3 hit = viewPos + (fragPosition - viewPos) * t;
            vec3 n = normalize(fragNormalMatrix * local);
            vec3 diffuse, added;
            light(n, normalize(viewPos - hit), diffuse, added);
            vec3 color = fragTint.rgb * diffuse + added;
            float fd = length(viewPos - hit) * fogDensity;
            float fog = 1.0 - exp(-fd * fd);
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0)), fragTint.a);
            vec4 clip = mvp * vec4(hit, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
        }
        """;
}
