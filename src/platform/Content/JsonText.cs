using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fusewick.Platform.Content;

/// <summary>
/// Prints JSON the way the content files are written by hand: one key a line, short arrays of
/// plain values (vectors, keys) on one line.
/// </summary>
internal static class JsonText
{
    private static readonly JsonSerializerOptions _plain = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void Append(StringBuilder text, JsonNode? node, int depth)
    {
        switch (node)
        {
            case JsonObject obj:
                if (obj.Count == 0) { text.Append("{}"); return; }
                text.Append("{\n");
                int i = 0;
                foreach (var (key, value) in obj)
                {
                    Indent(text, depth + 1);
                    text.Append(JsonValue.Create(key).ToJsonString(_plain)).Append(": ");
                    Append(text, value, depth + 1);
                    if (++i < obj.Count) text.Append(',');
                    text.Append('\n');
                }
                Indent(text, depth);
                text.Append('}');
                return;
            case JsonArray array:
                if (array.Count == 0) { text.Append("[]"); return; }
                if (IsFlat(array))
                {
                    text.Append('[');
                    for (int k = 0; k < array.Count; k++)
                    {
                        if (k > 0) text.Append(", ");
                        Append(text, array[k], depth);
                    }
                    text.Append(']');
                    return;
                }
                text.Append("[\n");
                for (int k = 0; k < array.Count; k++)
                {
                    Indent(text, depth + 1);
                    Append(text, array[k], depth + 1);
                    if (k + 1 < array.Count) text.Append(',');
                    text.Append('\n');
                }
                Indent(text, depth);
                text.Append(']');
                return;
            case null:
                text.Append("null");
                return;
            default:
                text.Append(node.ToJsonString(_plain));
                return;
        }
    }

    private static bool IsFlat(JsonArray array)
    {
        foreach (var item in array)
            if (item is JsonObject or JsonArray) return false;
        return true;
    }

    private static void Indent(StringBuilder text, int depth) => text.Append(' ', depth * 2);
}
