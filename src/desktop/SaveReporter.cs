using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Fusewick.Platform.Storage;

namespace Fusewick.Desktop;

/// <summary>
/// Writes one line before and one line after every save of the preferences, with the whole
/// state being saved, so whoever watches the headless game knows every state that reached the
/// disk: "[Headless] saving 12 {...}" then "[Headless] saved 12". A process killed between the
/// two lines may have written either the state before or the one announced. A copy that may
/// not write (another copy holds the data folder) says so instead, and never claims a save.
/// </summary>
public sealed class SaveReporter(IPreferenceBackend inner, TextWriter output, bool writes = true) : IPreferenceBackend
{
    public const string SavingPrefix = "[Headless] saving ";
    public const string SavedPrefix = "[Headless] saved ";
    public const string NotSavedPrefix = "[Headless] not saved ";

    private int _sequence;

    public PreferenceData Load() => inner.Load();

    public bool TrySave(PreferenceData data, [NotNullWhen(false)] out string? error)
    {
        int number = ++_sequence;
        if (!writes)
        {
            output.WriteLine($"{NotSavedPrefix}{number}: another copy of the game holds the data folder");
            output.Flush();
            return inner.TrySave(data, out error);
        }
        output.WriteLine($"{SavingPrefix}{number} {Describe(data)}");
        output.Flush();
        bool saved = inner.TrySave(data, out error);
        output.WriteLine(saved ? $"{SavedPrefix}{number}" : $"[Headless] save {number} failed: {error}");
        output.Flush();
        return saved;
    }

    /// <summary>The state as one line of JSON: {"ints":{...},"strings":{...}}, keys in order.</summary>
    public static string Describe(PreferenceData data)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("ints");
            foreach (var pair in data.Ints.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(pair.Key, pair.Value);
            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (var pair in data.Strings.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteString(pair.Key, pair.Value);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
