/*
 * Turns the text of a scene or template file into broken variants, each a Mutation that also says
 * where the loader should report the fault. Mutate lists the places that suit a kind with Sites,
 * draws some of them at random, and has Apply change one place in a freshly parsed tree. Sites
 * asks Fits about each key, and Apply finds nested references and numbers with FindReference and
 * FindNumber. The same text, kinds, count and random sequence give the same mutations, so Sites
 * must keep its order stable.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fusewick.Game.Tests.Reliability;

/// <summary>
/// MissingField, HugeNumber, ZeroOrNegative and EmptyArray leave a file that may still be
/// acceptable, so a loader is free to take it. Files broken in the other ways must be refused.
/// </summary>
public enum MutationKind
{
    WrongType,
    MissingField,
    UnknownComponent,
    DanglingReference,
    ParentCycle,
    /// <summary>
    /// Large but still within range: int.MaxValue for a whole number, 3.0e38 (below the largest
    /// float) for any other.
    /// </summary>
    HugeNumber,
    /// <summary>
    /// Written as 1e400, which is correct JSON but more than a double can hold.
    /// </summary>
    TooLargeNumber,
    NotANumber,
    ZeroOrNegative,
    EmptyArray,
    Truncated,
    /// <summary>A list grown past what the loader takes (a spline of far too many points, say).</summary>
    HugeArray,
    /// <summary>A text holding an escaped lone surrogate: valid JSON, but no text.</summary>
    BrokenText,
}

/// <summary>One way of breaking one file: its text, what was done, and where the loader should say the fault is.</summary>
public sealed record Mutation(MutationKind Kind, string Text, string Description, string? ObjectId, string? Field)
{
    /// <summary>Another object the fault may be reported on (a parent loop is found at whichever end is linked second).</summary>
    public string? OtherObjectId { get; init; }

    /// <summary>Faults no loader may let through: the file must be refused.</summary>
    public bool MustBeRejected => Kind is MutationKind.WrongType or MutationKind.UnknownComponent or MutationKind.DanglingReference
        or MutationKind.ParentCycle or MutationKind.TooLargeNumber or MutationKind.NotANumber or MutationKind.Truncated
        or MutationKind.HugeArray or MutationKind.BrokenText;

    /// <summary>Faults the loader must pin to an object and a field (a file that does not parse has neither).</summary>
    public bool MustBeLocated => MustBeRejected && Kind is not (MutationKind.NotANumber or MutationKind.Truncated or MutationKind.BrokenText);

    /// <summary>
    /// Replaces the text a record would generate, which would include the whole broken file.
    /// </summary>
    public override string ToString() => $"{Kind}: {Description}";
}

/// <summary>
/// Breaks scene and template files (the "objects" format) in the ways designers and damaged
/// installs do, one fault at a time, at sites picked by a seeded random so a failure can be
/// replayed.
/// </summary>
public static class SceneMutator
{
    /// <summary>
    /// Lets source files with comments and trailing commas be read. Neither survives in the mutated
    /// text, which is written anew from the tree.
    /// </summary>
    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly HashSet<string> ReservedComponentKeys = ["type", "id"];
    /// <summary>
    /// Keys of an object entry that MissingField may remove; in components and overrides it may
    /// remove any key that Sites offers.
    /// </summary>
    private static readonly HashSet<string> ObjectKeysToDrop = ["name", "tag", "layer", "active", "static", "parent", "position", "rotation", "scale", "template", "overrides"];

    /// <summary>Up to <paramref name="perKind"/> mutations of each kind asked for.</summary>
    public static List<Mutation> Mutate(string text, IEnumerable<MutationKind> kinds, int perKind, Random random)
    {
        var result = new List<Mutation>();
        foreach (var kind in kinds)
        {
            if (kind == MutationKind.Truncated)
            {
                // Needs no parsing and gives one mutation whatever perKind is. A text of 101
                // characters keeps its first 50.
                result.Add(new Mutation(kind, text[..(text.Length / 2)], $"cut after {text.Length / 2} of {text.Length} characters", null, null));
                continue;
            }
            int count = Sites(Parse(text), kind).Count;
            if (count == 0) continue;
            var picked = new HashSet<int>();
            // Draws that hit a place already used are skipped but still count as attempts, so the
            // loop always ends and may return fewer than perKind. With perKind 5 and 2 places, it
            // makes at most 15 draws and 2 mutations.
            for (int attempt = 0; attempt < perKind * 3 && picked.Count < Math.Min(perKind, count); attempt++)
            {
                int index = random.Next(count);
                if (!picked.Add(index)) continue;
                // Apply alters the tree, so each mutation starts from a new parse and holds one
                // fault. The index fits the new list because the same text gives the same places
                // in the same order.
                var root = Parse(text);
                var site = Sites(root, kind)[index];
                result.Add(Apply(root, site, kind, index));
            }
        }
        return result;
    }

    private static JsonObject Parse(string text) => JsonNode.Parse(text, documentOptions: Reading)!.AsObject();

    /// <summary>A place to break: a key of an object entry, of one of its components, or of one of its overrides.</summary>
    private sealed record Site(JsonObject Entry, int EntryIndex, JsonObject Owner, string Key, string? ComponentType);

    private static List<Site> Sites(JsonObject root, MutationKind kind)
    {
        var sites = new List<Site>();
        if (root["objects"] is not JsonArray objects) return sites;
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i] is not JsonObject entry) continue;
            if (kind == MutationKind.ParentCycle)
            {
                // Any object can be put in a loop, so each entry is a place whether or not it has
                // a parent now.
                sites.Add(new Site(entry, i, entry, "parent", null));
                continue;
            }
            if (kind == MutationKind.UnknownComponent)
            {
                if (entry["components"] is JsonArray list)
                    foreach (var c in list)
                        if (c is JsonObject component && component["type"] is JsonValue) sites.Add(new Site(entry, i, component, "type", null));
                continue;
            }
            foreach (var (key, value) in entry)
            {
                // The id is left alone so that faults can still be traced to the object; the two
                // lists are searched item by item below.
                if (key is "id" or "components" or "overrides") continue;
                if (Fits(kind, key, value, objectKey: true)) sites.Add(new Site(entry, i, entry, key, null));
            }
            foreach (var listKey in new[] { "components", "overrides" })
            {
                if (entry[listKey] is not JsonArray list) continue;
                foreach (var c in list)
                {
                    if (c is not JsonObject component) continue;
                    // Stays null for an item without a type, and the field is then reported by its
                    // key alone.
                    var type = component["type"]?.GetValue<string>();
                    foreach (var (key, value) in component)
                    {
                        if (ReservedComponentKeys.Contains(key) || key == "object") continue;
                        if (Fits(kind, key, value, objectKey: false)) sites.Add(new Site(entry, i, component, key, type));
                    }
                }
            }
        }
        return sites;
    }

    /// <summary>
    /// Decides whether a kind can be applied to a key. Arrays that are already empty are left out,
    /// as emptying them changes nothing. BrokenText needs the value itself to be a text, while
    /// references and numbers may lie deeper inside it.
    /// </summary>
    private static bool Fits(MutationKind kind, string key, JsonNode? value, bool objectKey) => kind switch
    {
        MutationKind.WrongType => true,
        MutationKind.MissingField => !objectKey || ObjectKeysToDrop.Contains(key),
        MutationKind.DanglingReference => (objectKey && key is "parent" or "template") || (!objectKey && FindReference(value) is not null),
        MutationKind.HugeNumber or MutationKind.TooLargeNumber or MutationKind.NotANumber or MutationKind.ZeroOrNegative
            => FindNumber(value) is not null && !(objectKey && key == "layer"),
        MutationKind.EmptyArray => value is JsonArray { Count: > 0 },
        MutationKind.HugeArray => !objectKey && value is JsonArray { Count: > 0 },
        MutationKind.BrokenText => value is JsonValue text && text.GetValueKind() == JsonValueKind.String,
        _ => false,
    };

    private static Mutation Apply(JsonObject root, Site site, MutationKind kind, int index)
    {
        // A component's field is reported as Type.Key, such as ChangingObjectContainer.Objects,
        // and an entry's own key as it stands.
        string field = site.ComponentType is null ? site.Key : $"{site.ComponentType}.{site.Key}";
        string description;
        string? raw = null;
        string? other = null;
        // Taken before any change. The node can still be printed after it has been replaced, which
        // the descriptions rely on.
        var value = site.Owner[site.Key];
        switch (kind)
        {
            case MutationKind.WrongType:
                site.Owner[site.Key] = WrongKind(value);
                description = $"{field} = {site.Owner[site.Key]?.ToJsonString() ?? "null"} (was {Short(value)})";
                break;
            case MutationKind.MissingField:
                site.Owner.Remove(site.Key);
                description = $"{field} left out (was {Short(value)})";
                break;
            case MutationKind.UnknownComponent:
                // After the change the loader meets the new type name, so that name is what its
                // message should contain.
                field = "NoSuchComponent";
                description = $"component {Short(value)} renamed NoSuchComponent";
                site.Owner["type"] = "NoSuchComponent";
                break;
            case MutationKind.DanglingReference:
                if (site.Owner == site.Entry && site.Key == "parent") { site.Owner["parent"] = "no-such-parent"; description = $"{field} names no object"; break; }
                if (site.Owner == site.Entry && site.Key == "template") { site.Owner["template"] = "NoSuchTemplate"; description = "made from a template that does not exist"; break; }
                // The reference may be nested inside the value. It is a live node of the tree, so
                // writing to it changes the file text.
                var reference = FindReference(value)!;
                var refKey = reference.ContainsKey("ref") ? "ref" : reference.ContainsKey("template") ? "template" : "asset";
                // Built before the next line overwrites the old target it quotes.
                description = $"{field} refers to a missing {refKey} (was {Short(reference[refKey])})";
                reference[refKey] = refKey == "ref" ? "no-such-object" : refKey == "template" ? "NoSuchTemplate" : "NoSuchAsset";
                break;
            case MutationKind.ParentCycle:
                var objects = root["objects"]!.AsArray();
                var id = IdOf(site.Entry, site.EntryIndex);
                string? child = null;
                for (int i = 0; i < objects.Count && child is null; i++)
                    if (objects[i] is JsonObject o && o["parent"] is JsonValue p && p.TryGetValue<string>(out var parent) && parent == id) child = IdOf(o, i);
                // If A has a child B, A is put under B and the two form a loop. An object without
                // children becomes its own parent.
                site.Entry["parent"] = child ?? id;
                other = child;
                description = child is null ? $"'{id}' is its own parent" : $"'{id}' is put under its own child '{child}'";
                break;
            case MutationKind.EmptyArray:
                site.Owner[site.Key] = new JsonArray();
                description = $"{field} = [] (had {value!.AsArray().Count})";
                break;
            case MutationKind.HugeArray:
                var first = value!.AsArray()[0];
                var huge = new JsonArray();
                // Counting up to and including MaxEntries gives one entry more than the limit.
                // Each entry is a clone because a JsonNode can have only one parent.
                for (int n = 0; n <= Fusewick.Platform.Content.ContentLimits.MaxEntries; n++) huge.Add(first?.DeepClone());
                site.Owner[site.Key] = huge;
                description = $"{field}: {huge.Count} entries (had {value.AsArray().Count})";
                break;
            case MutationKind.BrokenText:
                description = $"{field}: {value!.ToJsonString()} -> a lone surrogate";
                // The escape is written into the file as it stands. A marker holds its place in
                // the tree until the JSON text exists.
                raw = "\"broken \\ud800 text\"";
                ReplaceNode(value, JsonValue.Create("\u0001NUMBER\u0001"));
                break;
            default:
                var number = FindNumber(value)!;
                var (replacement, text) = kind switch
                {
                    MutationKind.HugeNumber => IsWhole(number) ? ("2147483647", "int.MaxValue") : ("3.0e38", "3.0e38"),
                    MutationKind.TooLargeNumber => ("1e400", "1e400, beyond any number type"),
                    MutationKind.NotANumber => ("NaN", "NaN (not JSON)"),
                    _ => index % 2 == 0 ? ("0", "0") : ("-1000", "-1000"),
                };
                raw = replacement;
                ReplaceNode(number, JsonValue.Create("\u0001NUMBER\u0001"));
                description = $"{field}: {number.ToJsonString()} -> {text}";
                break;
        }
        var json = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        if (raw is not null) json = json.Replace("\"\\u0001NUMBER\\u0001\"", raw, StringComparison.Ordinal);
        // Worked out after the change, so it matches what the loader will see: an entry without an
        // id whose name was removed is reported by its template or its place.
        string objectId = IdOf(site.Entry, site.EntryIndex);
        return new Mutation(kind, json, $"object '{objectId}', {description}", objectId, field) { OtherObjectId = other };
    }

    /// <summary>The id the loader gives an entry: its id, else its name, else its template's name, else its place.</summary>
    private static string IdOf(JsonObject entry, int index)
    {
        // A value that is not a text is passed over. An entry at index 4 with the name 12345 and
        // no id is called by its template, or Object4 if it has none.
        if (entry["id"] is JsonValue id && id.TryGetValue<string>(out var s)) return s;
        if (entry["name"] is JsonValue name && name.TryGetValue<string>(out var n)) return n;
        if (entry["template"] is JsonValue template && template.TryGetValue<string>(out var t)) return t;
        return $"Object{index}";
    }

    /// <summary>
    /// Gives a value of another JSON kind than the present one: [1, 2] becomes an object, 7 becomes
    /// "wrong", a text becomes 12345, true becomes "maybe" and null becomes a list.
    /// </summary>
    private static JsonNode WrongKind(JsonNode? value) => value switch
    {
        JsonArray => new JsonObject { ["wrong"] = 1 },
        JsonObject => JsonValue.Create(42),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create("wrong"),
        JsonValue v when v.GetValueKind() == JsonValueKind.String => JsonValue.Create(12345),
        null => new JsonArray(JsonValue.Create("wrong")),
        _ => JsonValue.Create("maybe"),
    };

    /// <summary>
    /// Searches depth first and returns the first object with a plain value under ref, template or
    /// asset, or null if there is none.
    /// </summary>
    private static JsonObject? FindReference(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["ref"] is JsonValue || o["template"] is JsonValue || o["asset"] is JsonValue) return o;
                foreach (var (_, child) in o) if (FindReference(child) is { } inner) return inner;
                return null;
            case JsonArray a:
                foreach (var child in a) if (FindReference(child) is { } inner) return inner;
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Searches depth first for the first number, so ["a", [2, 3]] gives 2. The node returned is
    /// still part of the tree, which ReplaceNode needs.
    /// </summary>
    private static JsonValue? FindNumber(JsonNode? node)
    {
        switch (node)
        {
            case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                return v;
            case JsonArray a:
                foreach (var child in a) if (FindNumber(child) is { } inner) return inner;
                return null;
            // Objects with a ref are not searched, so a number inside a reference is never picked.
            case JsonObject o when o["ref"] is null:
                foreach (var (_, child) in o) if (FindNumber(child) is { } inner) return inner;
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Judged by the way the number is written: 5 is whole, while 5.0 is not because of its point.
    /// </summary>
    private static bool IsWhole(JsonValue number) => double.TryParse(number.ToJsonString(), System.Globalization.CultureInfo.InvariantCulture, out var d) && d == Math.Floor(d) && !number.ToJsonString().Contains('.');

    /// <summary>
    /// Swaps a node through its parent, by position in a list or by name in an object. IndexOf
    /// compares nodes by identity, so in [1, 1] the right one is replaced. A node without a parent
    /// is left as it is.
    /// </summary>
    private static void ReplaceNode(JsonNode node, JsonNode replacement)
    {
        switch (node.Parent)
        {
            case JsonArray array:
                array[array.IndexOf(node)] = replacement;
                break;
            case JsonObject owner:
                owner[node.GetPropertyName()] = replacement;
                break;
        }
    }

    /// <summary>
    /// Keeps descriptions readable: anything over 40 characters is cut to 40 and followed by three
    /// dots.
    /// </summary>
    private static string Short(JsonNode? node)
    {
        var text = node?.ToJsonString() ?? "null";
        return text.Length > 40 ? text[..40] + "..." : text;
    }
}
