using System.Numerics;
using System.Text.Json;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Physics;

/// <summary>
/// Reads the optional "physics" section of content/settings/project.json:
/// <code>
/// "physics": {
///   "gravity": [0, -9.81, 0],
///   "queriesHitTriggers": true,
///   "substeps": 2,
///   "ignoreCollisions": [["Projectiles", "Projectiles"]]
/// }
/// </code>
/// Layers collide with every layer unless a pair is listed; the list applies to triggers too.
/// </summary>
internal static class PhysicsSettings
{
    public const string Section = "physics";

    public static void Apply(Engine engine, PhysicsWorld world)
    {
        var content = engine.Content;
        if (!File.Exists(Path.Combine(content.Root, ContentLibrary.ProjectFile))) return;
        var errors = new List<ContentError>();
        try
        {
            content.ReadFile(ContentLibrary.ProjectFile, (root, file) =>
            {
                if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty(Section, out var section))
                    Read(section, file, content.Project, world, errors);
                return 0;
            });
        }
        catch (ContentLoadException)
        {
            // The file itself is broken; that was reported when the project settings were read.
        }
        foreach (var error in errors) engine.Log.Error(error.ToString());
    }

    private static void Read(JsonElement section, string file, ProjectSettings project, PhysicsWorld world, List<ContentError> errors)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            errors.Add(Error(file, null, "expected an object"));
            return;
        }
        foreach (var property in section.EnumerateObject())
        {
            var value = property.Value;
            switch (property.Name)
            {
                case "gravity":
                    if (TryReadVector(value, out var gravity)) world.Gravity = gravity;
                    else errors.Add(Error(file, "gravity", "expected an array of 3 numbers"));
                    break;
                case "queriesHitTriggers":
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) world.QueriesHitTriggers = value.GetBoolean();
                    else errors.Add(Error(file, "queriesHitTriggers", "expected true or false"));
                    break;
                case "substeps":
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int substeps) && substeps >= 1) world.SubstepCount = substeps;
                    else errors.Add(Error(file, "substeps", "expected a whole number of at least 1"));
                    break;
                case "ignoreCollisions":
                    ReadIgnoredPairs(value, file, project, world, errors);
                    break;
                default:
                    errors.Add(Error(file, property.Name, "unknown physics setting"));
                    break;
            }
        }
    }

    private static void ReadIgnoredPairs(JsonElement value, string file, ProjectSettings project, PhysicsWorld world, List<ContentError> errors)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            errors.Add(Error(file, "ignoreCollisions", "expected an array of [\"LayerA\", \"LayerB\"] pairs"));
            return;
        }
        int index = 0;
        foreach (var pair in value.EnumerateArray())
        {
            var field = $"ignoreCollisions[{index++}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                errors.Add(Error(file, field, "expected a pair of layer names"));
                continue;
            }
            int a = Layer(pair[0], project), b = Layer(pair[1], project);
            if (a < 0 || b < 0)
            {
                errors.Add(Error(file, field, $"unknown layer '{(a < 0 ? pair[0] : pair[1])}' (add it to \"layers\")"));
                continue;
            }
            world.IgnoreLayerCollision(a, b);
        }
    }

    private static int Layer(JsonElement name, ProjectSettings project)
        => name.ValueKind == JsonValueKind.String ? project.NameToLayer(name.GetString()!) : -1;

    private static bool TryReadVector(JsonElement value, out Vector3 vector)
    {
        vector = default;
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 3) return false;
        Span<float> n = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            if (value[i].ValueKind != JsonValueKind.Number) return false;
            n[i] = value[i].GetSingle();
        }
        vector = new Vector3(n[0], n[1], n[2]);
        return true;
    }

    private static ContentError Error(string file, string? field, string message)
        => new(file, null, null, field is null ? Section : $"{Section}.{field}", message);
}
