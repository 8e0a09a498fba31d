using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Fusewick.Platform.Serialization;

/// <summary>Compact JSON for plain data records: public properties and public fields.</summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <exception cref="JsonException">The text is not valid JSON for <typeparamref name="T"/>.</exception>
    public static T? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <returns>False for bad text and for a JSON null, so a true result always carries a value.</returns>
    public static bool TryFromJson<T>(string json, [NotNullWhen(true)] out T? value)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException)
        {
            value = default;
            return false;
        }

        return value is not null;
    }

    /// <summary>The same for a record type known only at run time.</summary>
    public static bool TryFromJson(string json, Type type, [NotNullWhen(true)] out object? value)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            value = JsonSerializer.Deserialize(json, type, Options);
        }
        catch (JsonException)
        {
            value = null;
            return false;
        }

        return value is not null;
    }

    public static string ToJson(object value, Type type) => JsonSerializer.Serialize(value, type, Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
        };

        // Frozen up front so a stray caller cannot change how every record is written.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
