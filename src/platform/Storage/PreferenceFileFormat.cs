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

    /// <summary>True only for a whole, sound file of the current version.</summary>
    public static bool TryParse(ReadOnlyMemory<byte> bytes, [NotNullWhen(true)] out PreferenceData? data, [NotNullWhen(false)] out string? problem)
    {
        data = Salvage(bytes.Span, out List<string> problems);
        if (data is not null && problems.Count == 0)
        {
            problem = null;
            return true;
        }

        data = null;
        problem = string.Join("; ", problems);
        return false;
    }

    /// <summary>
    /// Every sound value of the file, and what was wrong with the rest: a value of the wrong type, a
    /// key or text that is not valid Unicode, a key given as a number and as text (the number is
    /// kept), whatever follows the place where the file is cut short. Null for a file of another
    /// version, which is not ours to pick apart. No problems means the file is whole.
    /// </summary>
    public static PreferenceData? Salvage(ReadOnlySpan<byte> bytes, out List<string> problems)
    {
        problems = new List<string>();

        // Editors on some systems add a byte order mark; it is not damage.
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.StartsWith(bom))
        {
            bytes = bytes[bom.Length..];
        }

        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        int? version = null;
        bool versionSeen = false;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 16 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("the top level is not an object");
                return new PreferenceData();
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string? name = TryText(ref reader);
                reader.Read();
                switch (name)
                {
                    case "version":
                        versionSeen = true;
                        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int number))
                        {
                            version = number;
                        }

                        break;
                    case "ints" when reader.TokenType == JsonTokenType.StartObject:
                        ReadTable(ref reader, problems, "ints", (ref Utf8JsonReader r, string key) =>
                        {
                            if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int value))
                            {
                                ints[key] = value;
                                return true;
                            }

                            return false;
                        }, "is not a 32-bit whole number");
                        continue;
                    case "strings" when reader.TokenType == JsonTokenType.StartObject:
                        ReadTable(ref reader, problems, "strings", (ref Utf8JsonReader r, string key) =>
                        {
                            if (r.TokenType != JsonTokenType.String || TryText(ref r) is not { } value)
                            {
                                return false;
                            }

                            strings[key] = value;
                            return true;
                        }, "is not text");
                        continue;
                    case "ints" or "strings":
                        problems.Add($"\"{name}\" is not an object");
                        break;
                    case null:
                        problems.Add("a key at the top level is not valid text");
                        break;
                    default:
                        // The game writes no other key: one here is most likely a damaged "ints" or "strings".
                        problems.Add($"unknown key \"{name}\"");
                        break;
                }

                reader.Skip();
            }

            if (reader.TokenType != JsonTokenType.EndObject)
            {
                problems.Add("not valid JSON: the top level object is not closed");
            }
            else if (reader.Read())
            {
                problems.Add("not valid JSON: more follows the top level object");
            }
        }
        catch (JsonException ex)
        {
            problems.Add($"not valid JSON: {ex.Message}");
        }

        if (version is { } v && v != PreferenceData.CurrentVersion)
        {
            problems.Add($"unsupported version {v}");
            return null;
        }

        if (version is null)
        {
            problems.Insert(0, versionSeen ? "the version is not a whole number" : "no version number");
        }

        var result = new PreferenceData();
        foreach (KeyValuePair<string, int> pair in ints)
        {
            result.SetInt(pair.Key, pair.Value);
        }

        foreach (KeyValuePair<string, string> pair in strings)
        {
            if (ints.ContainsKey(pair.Key))
            {
                problems.Add($"\"{pair.Key}\" is both a number and text; kept the number");
                continue;
            }

            result.SetString(pair.Key, pair.Value);
        }

        return result;
    }

    private delegate bool ValueReader(ref Utf8JsonReader reader, string key);

    // Reads "key": value pairs up to the table's end; a bad pair is reported and passed over.
    private static void ReadTable(ref Utf8JsonReader reader, List<string> problems, string table, ValueReader read, string wrongType)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? key = TryText(ref reader);
            reader.Read();
            if (key is null)
            {
                problems.Add($"a key in \"{table}\" is not valid text");
            }
            else if (!read(ref reader, key))
            {
                problems.Add($"{table} value \"{key}\" {wrongType}");
            }

            reader.Skip();
        }
    }

    // Invalid UTF-8 and escaped lone surrogates are legal JSON tokens but not text.
    private static string? TryText(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
