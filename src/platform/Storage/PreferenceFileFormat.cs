using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Fusewick.Platform.Storage;

/// <summary>
/// The on-disk shape: {"version":1,"ints":{...},"strings":{...}}. Parsing is strict about
/// types so a damaged file is noticed instead of half-loaded.
/// </summary>
internal static class PreferenceFileFormat
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public static byte[] Serialize(PreferenceData data)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", PreferenceData.CurrentVersion);

            // Sorted so the file diffs cleanly when someone reads it by hand.
            writer.WriteStartObject("ints");
            foreach (KeyValuePair<string, int> pair in data.Ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(pair.Key, pair.Value);
            }

            writer.WriteEndObject();

            writer.WriteStartObject("strings");
            foreach (KeyValuePair<string, string> pair in data.Strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteString(pair.Key, pair.Value);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    public static bool TryParse(ReadOnlyMemory<byte> bytes, [NotNullWhen(true)] out PreferenceData? data, [NotNullWhen(false)] out string? problem)
    {
        data = null;

        // Editors on some systems add a byte order mark; it is not damage.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException ex)
        {
            problem = $"not valid JSON: {ex.Message}";
            return false;
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }

            if (!root.TryGetProperty("version", out JsonElement version)
                || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out int versionNumber))
            {
                problem = "no version number";
                return false;
            }

            if (versionNumber != PreferenceData.CurrentVersion)
            {
                problem = $"unsupported version {versionNumber}";
                return false;
            }

            var result = new PreferenceData();
            if (root.TryGetProperty("ints", out JsonElement ints))
            {
                if (ints.ValueKind != JsonValueKind.Object)
                {
                    problem = "\"ints\" is not an object";
                    return false;
                }

                foreach (JsonProperty property in ints.EnumerateObject())
                {
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                    {
                        problem = $"ints value \"{property.Name}\" is not a 32-bit whole number";
                        return false;
                    }

                    result.SetInt(property.Name, value);
                }
            }

            if (root.TryGetProperty("strings", out JsonElement strings))
            {
                if (strings.ValueKind != JsonValueKind.Object)
                {
                    problem = "\"strings\" is not an object";
                    return false;
                }

                foreach (JsonProperty property in strings.EnumerateObject())
                {
                    if (property.Value.ValueKind != JsonValueKind.String)
                    {
                        problem = $"strings value \"{property.Name}\" is not text";
                        return false;
                    }

                    result.SetString(property.Name, property.Value.GetString()!);
                }
            }

            data = result;
            problem = null;
            return true;
        }
    }
}
