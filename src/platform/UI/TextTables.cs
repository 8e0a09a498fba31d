using System.Globalization;
using System.Text.Json;
using Fusewick.Platform.Content;
using Fusewick.Platform.Core;
using Fusewick.Platform.Settings;

namespace Fusewick.Platform.UI;

/// <summary>
/// Every text the player reads, one table per language: <c>content/languages/CODE.json</c>,
/// <c>{"name": "Deutsch", "texts": {"pause.title": "PAUSE", ...}}</c>. The language is the
/// player's choice (a setting) or, until one is made, the system's when there is a table for
/// it, else English. A text missing from a table falls back to English, then to its id, so a
/// gap shows rather than breaks. Labels name their text by id (<see cref="Label.TextId"/>) and
/// follow a change of language at once; code asks <see cref="Get"/>.
/// </summary>
public sealed class TextTables : IEngineSystem
{
    public const string Folder = "languages";
    public const string English = "en";

    private readonly Engine _engine;
    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);
    private readonly List<string> _codes = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _current;
    private Dictionary<string, string>? _english;

    private TextTables(Engine engine)
    {
        _engine = engine;
        Load();
        Apply(ChooseLanguage(new PlayerSettings(engine).Language, SystemLanguage()));
    }

    /// <summary>The engine's tables, read from the content folder on first use.</summary>
    public static TextTables Of(Engine engine)
    {
        var system = engine.GetSystem<TextTables>();
        if (system is null)
        {
            system = new TextTables(engine);
            engine.AddSystem(system);
        }
        return system;
    }

    /// <summary>The language codes there are tables for, English first.</summary>
    public IReadOnlyList<string> Codes => _codes;

    /// <summary>The code of the language in use.</summary>
    public string Language { get; private set; } = English;

    /// <summary>Goes up by one at every change of language, so labels know to look their text up again.</summary>
    public int Version { get; private set; }

    /// <summary>A language's own name for itself ("Deutsch").</summary>
    public string NameOf(string code) => _names.TryGetValue(code, out var name) ? name : code;

    /// <summary>Every id of a language's table (for checks that every table is complete).</summary>
    public IEnumerable<string> Ids(string code) => _tables.TryGetValue(code, out var table) ? table.Keys : [];

    /// <summary>The text with this id in the language in use (English, then the id itself, when it has none).</summary>
    public string Get(string id) => TryGet(id, out var text) ? text : id;

    /// <summary>The text with this id in the language in use, or <paramref name="fallback"/> when no table has it (content without tables).</summary>
    public string Get(string id, string fallback) => TryGet(id, out var text) ? text : fallback;

    /// <summary>The text with this id, its <c>{0}</c> filled in; <paramref name="fallback"/> is the pattern when no table has it.</summary>
    public string Format(string id, string fallback, object argument) => string.Format(CultureInfo.InvariantCulture, Get(id, fallback), argument);

    /// <summary>The text with this id in the language in use, or English's; false when no table has it.</summary>
    public bool TryGet(string id, out string text)
    {
        if (_current is not null && _current.TryGetValue(id, out text!)) return true;
        if (_english is not null && _english.TryGetValue(id, out text!)) return true;
        if (_tables.Count > 0 && _reportedMissing.Add(id)) _engine.Log.Warning($"No text '{id}' in the language tables.");
        text = "";
        return false;
    }

    /// <summary>The text with this id in a given language (English or the id when that table lacks it).</summary>
    public string GetIn(string code, string id)
        => _tables.TryGetValue(code, out var table) && table.TryGetValue(id, out var text) ? text
           : _english is not null && _english.TryGetValue(id, out text) ? text : id;

    /// <summary>The text with this id, its <c>{0}</c> filled in.</summary>
    public string Format(string id, object argument) => string.Format(CultureInfo.InvariantCulture, Get(id), argument);

    /// <summary>Uses this language from now on and remembers it as the player's choice.</summary>
    public void SetLanguage(string code)
    {
        if (!_tables.ContainsKey(code)) return;
        new PlayerSettings(_engine).Language = code;
        Apply(code);
    }

    /// <summary>The next (or previous) language in <see cref="Codes"/>, wrapping round.</summary>
    public string Cycle(int step)
    {
        if (_codes.Count == 0) return Language;
        int i = _codes.IndexOf(Language);
        return _codes[(((i + step) % _codes.Count) + _codes.Count) % _codes.Count];
    }

    /// <summary>Takes the language a host says the system has (tests pin English), unless the player chose one.</summary>
    public void UseSystemLanguage(string system) => Apply(ChooseLanguage(new PlayerSettings(_engine).Language, system));

    /// <summary>The chosen language if there is a table for it, else the system's, else English.</summary>
    public string ChooseLanguage(string chosen, string system)
    {
        if (chosen.Length > 0 && _tables.ContainsKey(chosen)) return chosen;
        if (_tables.ContainsKey(system)) return system;
        return English;
    }

    /// <summary>
    /// The two-letter code of the system's language as the environment gives it ("de" for
    /// LANG=de_AT.UTF-8); the game runs with invariant globalisation, so the culture says nothing.
    /// Hosts may know better (the desktop asks Windows and macOS) and pass theirs to <see cref="UseSystemLanguage"/>.
    /// </summary>
    public static string SystemLanguage()
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
            if (LanguageCode(Environment.GetEnvironmentVariable(name)) is { } code) return code;
        var culture = CultureInfo.CurrentUICulture;
        return string.IsNullOrEmpty(culture.Name) ? English : culture.TwoLetterISOLanguageName;
    }

    /// <summary>The language part of a locale name ("de_AT.UTF-8", "es-ES", "fr"); null for none or the plain C locale.</summary>
    public static string? LanguageCode(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var span = locale.AsSpan().Trim();
        int end = span.IndexOfAny("_-.@:");
        if (end >= 0) span = span[..end];
        if (span.Length is < 2 or > 3 || span.Equals("C", StringComparison.Ordinal) || span.Equals("POSIX", StringComparison.Ordinal)) return null;
        foreach (char c in span)
            if (!char.IsAsciiLetter(c)) return null;
        return span.ToString().ToLowerInvariant();
    }

    private void Apply(string code)
    {
        Language = _tables.ContainsKey(code) ? code : English;
        _current = _tables.GetValueOrDefault(Language);
        Version++;
    }

    private void Load()
    {
        var folder = Path.Combine(_engine.Content.Root, Folder);
        // A content folder without tables (a small fixture) keeps the texts written in its screens.
        if (!Directory.Exists(folder)) return;
        foreach (var path in Directory.GetFiles(folder, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            string code = Path.GetFileNameWithoutExtension(path);
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path), ContentLibrary.JsonOptions);
                var table = new Dictionary<string, string>(StringComparer.Ordinal);
                if (doc.RootElement.TryGetProperty("texts", out var texts) && texts.ValueKind == JsonValueKind.Object)
                    foreach (var entry in texts.EnumerateObject())
                        if (entry.Value.ValueKind == JsonValueKind.String) table[entry.Name] = entry.Value.GetString()!;
                _tables[code] = table;
                _names[code] = doc.RootElement.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String ? name.GetString()! : code;
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
            {
                _engine.Log.Error($"content/{Folder}/{code}.json: {ex.Message}");
            }
        }
        _english = _tables.GetValueOrDefault(English);
        if (_tables.ContainsKey(English)) _codes.Add(English);
        foreach (var code in _tables.Keys.Order(StringComparer.Ordinal))
            if (code != English) _codes.Add(code);
    }
}
