/*
 * Holds a project's tag names and numbered layer names and answers lookups on them. Parse fills an
 * instance from JSON and adds what is wrong to the caller's error list instead of throwing, so a
 * settings object comes back even when entries are faulty. SceneBuilder checks tags with
 * IsKnownTag and turns layer values into numbers with TryGetLayer; SceneWriter goes the other way
 * with LayerName.
 */
using System.Text.Json;

namespace Fusewick.Platform.Content;

/// <summary>
/// Project-wide names from content/settings/project.json: the tags objects may carry and the
/// physics layers (index in the array = layer number, at most 32).
/// </summary>
public sealed class ProjectSettings
{
    public const int MaxLayers = 32;
    /// <summary>
    /// Names are compared by exact case, and "Untagged" is known even when the file lists no tags.
    /// </summary>
    private readonly HashSet<string> _tags = new(StringComparer.Ordinal) { "Untagged" };
    private readonly string[] _layers = new string[MaxLayers];

    public ProjectSettings()
    {
        _layers[0] = "Default";
    }

    public IReadOnlyCollection<string> Tags => _tags;

    public bool IsKnownTag(string tag) => _tags.Contains(tag);

    /// <summary>Layer name, or "" for an unnamed slot.</summary>
    public string LayerName(int layer) => layer is >= 0 and < MaxLayers ? _layers[layer] ?? "" : "";

    /// <summary>Layer number for a name, or -1.</summary>
    public int NameToLayer(string name)
    {
        // The lowest number wins when two slots hold the same name.
        for (int i = 0; i < MaxLayers; i++)
            if (_layers[i] == name) return i;
        return -1;
    }

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            // Names for layers 0 and 3 give 1 | 8 = 9; layer 31 sets the sign bit, so a mask can
            // be negative.
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>
    /// Use layer only when this returns true: a failed call can leave -1 or an out-of-range number
    /// in it.
    /// </summary>
    internal bool TryGetLayer(JsonElement value, out int layer, out string problem)
    {
        problem = "";
        layer = 0;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out layer) && layer is >= 0 and < MaxLayers) return true;
        if (value.ValueKind == JsonValueKind.String)
        {
            layer = NameToLayer(value.GetString()!);
            if (layer >= 0) return true;
            problem = $"unknown layer '{value.GetString()}' (add it to settings/project.json)";
            return false;
        }
        problem = "expected a layer name or a number from 0 to 31";
        return false;
    }

    internal static ProjectSettings Parse(JsonElement root, string file, List<ContentError> errors)
    {
        var settings = new ProjectSettings();
        if (root.TryGetProperty("tags", out var tags))
        {
            if (tags.ValueKind != JsonValueKind.Array) errors.Add(new ContentError(file, null, null, "tags", "expected an array of names"));
            else foreach (var tag in tags.EnumerateArray())
                if (tag.ValueKind == JsonValueKind.String) settings._tags.Add(tag.GetString()!);
                else errors.Add(new ContentError(file, null, null, "tags", "expected text"));
        }
        if (root.TryGetProperty("layers", out var layers))
        {
            // An array that is too long is refused whole, which keeps i below inside _layers.
            if (layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() > MaxLayers)
            {
                errors.Add(new ContentError(file, null, null, "layers", $"expected an array of at most {MaxLayers} names"));
            }
            else
            {
                int i = 0;
                foreach (var layer in layers.EnumerateArray())
                {
                    // A faulty entry still uses up its number: in ["Default", 5, "Water"] the 5 is
                    // reported and Water stays layer 2.
                    if (layer.ValueKind == JsonValueKind.String) settings._layers[i] = layer.GetString()!;
                    else errors.Add(new ContentError(file, null, null, $"layers[{i}]", "expected text"));
                    i++;
                }
            }
        }
        return settings;
    }
}
