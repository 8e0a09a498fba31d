/*
 * Turns live object trees into scene text that SceneBuilder can read. WriteAll collects the
 * objects that get an entry, gives them ids, writes each one and adds component ids at the end,
 * since these are handed out only as references need them. WriteObject compares with defaults or
 * with the template, WriteOverrides covers what a template copy brought with it, and WriteFields,
 * WriteValue and Reference do the values. Two pieces of state change how values come out:
 * _baselineMap names template objects as their copies, and _exact asks for the form used in
 * comparing. A value that cannot be written is noted in _problems.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Content;

/// <summary>
/// Writes objects back in the scene file format, so that reading the text builds the same
/// objects. Only what differs from a fresh component (or, for a copy of a template, from the
/// template) is written; the same objects always give the same bytes.
/// </summary>
public sealed class SceneWriter
{
    // Rotations are written as Euler degrees; rounding them keeps a second save byte for byte the first.
    private const int RotationDecimals = 4;

    private readonly ContentLibrary _library;
    /// <summary>
    /// Objects with an entry of their own, parents before children. Parts of template copies are
    /// not here; they are reached through the copy's root.
    /// </summary>
    private readonly List<GameObject> _entries = new();
    /// <summary>
    /// Final id of each entry. It must be complete before the first object is written, because a
    /// reference may point forward.
    /// </summary>
    private readonly Dictionary<GameObject, string> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled by Reference when it meets a component that its type alone does not identify.
    /// </summary>
    private readonly Dictionary<Component, string> _componentIds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The JSON of each component written in full, kept so that WriteAll can add an id to it
    /// afterwards.
    /// </summary>
    private readonly Dictionary<Component, JsonObject> _componentJson = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _problems = new();
    // While a template's own values are written to compare with a copy's: template object -> copy object.
    private Dictionary<EngineObject, EngineObject>? _baselineMap;
    /// <summary>
    /// True while two values are written only to be compared: colours then keep full precision, and
    /// a reference that cannot be named gets a marker instead of null.
    /// </summary>
    private bool _exact;

    /// <summary>
    /// One writer serves one call of Write, as its lists and ids belong to a single text.
    /// </summary>
    private SceneWriter(ContentLibrary library) => _library = library;

    /// <summary>What could not be written as it stands (a reference to an object outside the file, say).</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Writes the trees under roots (and their settings) as scene text.</summary>
    public static string Write(ContentLibrary library, IReadOnlyList<GameObject> roots, Color? ambient, Color? background, out IReadOnlyList<string> problems)
    {
        var writer = new SceneWriter(library);
        var text = writer.WriteAll(roots, ambient, background);
        problems = writer._problems;
        return text;
    }

    public static string Write(ContentLibrary library, IReadOnlyList<GameObject> roots, Color? ambient = null, Color? background = null)
        => Write(library, roots, ambient, background, out _);

    private string WriteAll(IReadOnlyList<GameObject> roots, Color? ambient, Color? background)
    {
        // All the trees are collected before ids are given, so that ids are unique across the
        // roots.
        foreach (var root in roots) CollectEntries(root);
        AssignIds();

        var top = new JsonObject();
        // Without either colour the "settings" key is left out altogether.
        if (ambient is not null || background is not null)
        {
            var settings = new JsonObject();
            if (ambient is { } a) settings["ambient"] = a.ToHex();
            if (background is { } b) settings["background"] = b.ToHex();
            top["settings"] = settings;
        }
        var objects = new JsonArray();
        foreach (var go in _entries) objects.Add(WriteObject(go));
        top["objects"] = objects;
        // Component ids are known only once every reference has been written.
        foreach (var (component, id) in _componentIds)
            if (_componentJson.TryGetValue(component, out var json)) json["id"] = id;
        var text = new StringBuilder();
        JsonText.Append(text, top, 0);
        text.Append('\n');
        return text.ToString();
    }

    private void CollectEntries(GameObject go)
    {
        // A destroyed object is left out with everything under it.
        if (go.IsDestroyed) return;
        if (!go.IsTemplatePart) _entries.Add(go);
        var t = go.Transform;
        // Goes on below template parts too, since an object of the scene may hang deep inside a
        // template copy and needs an entry.
        for (int i = 0; i < t.ChildCount; i++) CollectEntries(t.GetChild(i).GameObject);
    }

    /// <summary>
    /// Gives each entry a unique id without a slash. Counting comes first, so that with two objects
    /// called "Crate" both are numbered, as "Crate-1" and "Crate-2", and neither keeps the bare
    /// name.
    /// </summary>
    private void AssignIds()
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var go in _entries)
        {
            var wanted = go.AuthoredId ?? go.Name;
            counts[wanted] = counts.GetValueOrDefault(wanted) + 1;
        }
        // An id used once keeps its text; repeats get a number, in the order they come.
        foreach (var go in _entries)
        {
            var wanted = go.AuthoredId ?? go.Name;
            if (wanted.Length == 0) wanted = "object";
            var id = wanted;
            // A slash is refused because references use it to separate names in a path: "A/B"
            // becomes "A_B-1". A text used once can still clash with a number given earlier: after
            // "Crate" twice, an object called "Crate-1" becomes "Crate-1-1".
            if (counts.GetValueOrDefault(wanted) > 1 || id.Contains('/') || !taken.Add(id))
            {
                var stem = wanted.Replace('/', '_');
                int n = 1;
                do id = $"{stem}-{n++}"; while (!taken.Add(id));
            }
            _ids[go] = id;
        }
    }

    /// <summary>
    /// Writes one entry, leaving out what the builder would supply by itself: the template's values
    /// for a copy, the defaults of a new object otherwise.
    /// </summary>
    private JsonObject WriteObject(GameObject go)
    {
        var json = new JsonObject { ["id"] = _ids[go] };
        GameObject? template = null;
        if (go.SourceTemplate is { } templateName)
        {
            try
            {
                // If this fails, template stays null and the comparisons below use the defaults.
                template = _library.LoadTemplate(templateName);
            }
            catch (ContentLoadException)
            {
                _problems.Add($"'{_ids[go]}': the template '{templateName}' could not be loaded, so it is written in full");
            }
        }

        // A copy without a "name" takes the template's when read, so an equal name can be left
        // out.
        if (template is null || go.Name != template.Name) json["name"] = go.Name;
        if (template is not null) json["template"] = go.SourceTemplate;
        if (go.Tag != (template?.Tag ?? GameObject.Untagged)) json["tag"] = go.Tag;
        if (go.Layer != (template?.Layer ?? 0))
        {
            var layerName = _library.Project.LayerName(go.Layer);
            // A name survives renumbering of the layers; an unnamed slot can only be written as
            // its number.
            json["layer"] = layerName.Length > 0 ? layerName : go.Layer;
        }
        if (go.ActiveSelf != (template?.ActiveSelf ?? true)) json["active"] = go.ActiveSelf;
        if (go.IsStatic != (template?.IsStatic ?? false)) json["static"] = go.IsStatic;
        // The parent may be a part inside a template copy and is then written as a path such as
        // "Lamp/Arm", which FindObject understands.
        if (go.Transform.Parent is { } parent) json["parent"] = ObjectName(parent.GameObject);

        var t = go.Transform;
        var baseT = template?.Transform;
        if (t.LocalPosition != (baseT?.LocalPosition ?? Vector3.Zero)) json["position"] = Vector(t.LocalPosition);
        // Both sides are compared after rounding, so a difference too small to appear in the text
        // does not write a rotation.
        var euler = RoundedEuler(t.LocalRotation);
        if (euler != (baseT is null ? Vector3.Zero : RoundedEuler(baseT.LocalRotation))) json["rotation"] = Vector(euler);
        if (t.LocalScale != (baseT?.LocalScale ?? Vector3.One)) json["scale"] = Vector(t.LocalScale);

        int first = 1;   // the transform is not written as a component
        if (template is not null)
        {
            var overrides = WriteOverrides(go, template);
            if (overrides.Count > 0) json["overrides"] = overrides;
            // The template's components come first on the copy and are covered by the overrides.
            // With 3 on the template and 5 on the copy, those at 3 and 4 were added and are
            // written in full.
            first = template.ComponentCount;
        }
        var components = new JsonArray();
        for (int i = first; i < go.ComponentCount; i++)
        {
            var component = go.GetComponentAt(i);
            if (component.IsDestroyed || component is Transform) continue;
            var entry = new JsonObject { ["type"] = TypeName(component.GetType()) };
            // An unattached instance supplies the default values; only fields that differ from it
            // are written.
            var fresh = TypeRegistry.CreateInstance(component.GetType());
            WriteFields(component, fresh, entry, $"'{_ids[go]}' {component.GetType().Name}");
            // Reference may ask for an id for this component now or later, and WriteAll then puts
            // it into this entry.
            _componentJson[component] = entry;
            components.Add(entry);
        }
        if (components.Count > 0) json["components"] = components;
        return json;
    }

    // Walks the copy beside its template and writes, as overrides, each field that differs.
    private JsonArray WriteOverrides(GameObject copy, GameObject template)
    {
        var overrides = new JsonArray();
        _baselineMap = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // The whole tree is paired before any field is written, because a field may refer to any
        // object or component of the template.
        if (!MapTemplate(template, copy, "")) _problems.Add($"'{_ids[copy]}' no longer has the shape of the template '{copy.SourceTemplate}'; only matching parts are written");
        WriteOverridesOf(copy, template, "", overrides, isRoot: true);
        // Added components are written next, and their references must not be translated any more.
        _baselineMap = null;
        return overrides;
    }

    /// <summary>
    /// Pairs each template object and component with its counterpart in the copy, by position. A
    /// mismatch makes the result false but does not end the walk, so matching parts can still be
    /// saved.
    /// </summary>
    private bool MapTemplate(GameObject template, GameObject copy, string path)
    {
        bool same = true;
        _baselineMap![template] = copy;
        _baselineMap[template.Transform] = copy.Transform;
        int count = Math.Min(template.ComponentCount, copy.ComponentCount);
        for (int i = 0; i < count; i++)
        {
            // Components of different types have no fields to compare, so the pair stays out of
            // the map.
            if (template.GetComponentAt(i).GetType() != copy.GetComponentAt(i).GetType()) { same = false; continue; }
            _baselineMap[template.GetComponentAt(i)] = copy.GetComponentAt(i);
        }
        // Only missing components count against the shape. Extra ones on the root are written as
        // added components.
        if (copy.ComponentCount < template.ComponentCount) same = false;
        var parts = Parts(copy);
        if (parts.Count != template.Transform.ChildCount) same = false;
        for (int i = 0; i < Math.Min(parts.Count, template.Transform.ChildCount); i++)
        {
            var child = template.Transform.GetChild(i).GameObject;
            if (parts[i].Name != child.Name) same = false;
            // The &= operator evaluates its right side even when same is already false, so the
            // remaining children are still paired.
            same &= MapTemplate(child, parts[i], path.Length == 0 ? child.Name : $"{path}/{child.Name}");
        }
        return same;
    }

    /// <summary>
    /// Lists the children that came from the template, in order. With children Arm (part), Lantern
    /// (from the scene) and Bulb (part) it gives Arm and Bulb, which line up with the template's
    /// children 0 and 1.
    /// </summary>
    private static List<GameObject> Parts(GameObject copy)
    {
        var parts = new List<GameObject>();
        for (int i = 0; i < copy.Transform.ChildCount; i++)
        {
            var child = copy.Transform.GetChild(i).GameObject;
            if (child.IsTemplatePart && !child.IsDestroyed) parts.Add(child);
        }
        return parts;
    }

    /// <summary>
    /// Compares one object of the copy with its template object and then goes down to its parts.
    /// All levels add to the same flat array, each entry naming its object by the path from the
    /// root; the root has an empty path.
    /// </summary>
    private void WriteOverridesOf(GameObject copy, GameObject template, string path, JsonArray overrides, bool isRoot)
    {
        var where = path.Length == 0 ? $"'{_ids[FindEntry(copy)]}'" : $"'{_ids[FindEntry(copy)]}/{path}'";
        // An override can only set component fields, so these differences are reported instead.
        // The root needs no such check, as WriteObject writes them on its entry.
        if (!isRoot)
        {
            var t = copy.Transform;
            var b = template.Transform;
            if (t.LocalPosition != b.LocalPosition || RoundedEuler(t.LocalRotation) != RoundedEuler(b.LocalRotation) || t.LocalScale != b.LocalScale
                || copy.ActiveSelf != template.ActiveSelf || copy.Tag != template.Tag || copy.Layer != template.Layer)
                _problems.Add($"{where}: the place, activation, tag or layer of an object inside a template copy cannot be saved; change it in the template");
        }
        int count = Math.Min(template.ComponentCount, copy.ComponentCount);
        // Starts at 1 because the transform in slot 0 is no override target.
        for (int i = 1; i < count; i++)
        {
            var mine = copy.GetComponentAt(i);
            var theirs = template.GetComponentAt(i);
            if (mine.GetType() != theirs.GetType()) continue;
            var entry = new JsonObject();
            if (path.Length > 0) entry["object"] = path;
            entry["type"] = TypeName(mine.GetType());
            // "type", and "object" if there is a path, are already in. If the count has not grown
            // after WriteFields, no field differs and the entry is dropped.
            int before = entry.Count;
            WriteFields(mine, theirs, entry, $"{where} {mine.GetType().Name}");
            if (entry.Count == before) continue;
            // An override reaches only the first component of its type on the object.
            if (!ReferenceEquals(copy.GetComponent(mine.GetType()), mine))
            {
                _problems.Add($"{where}: changes to a second {mine.GetType().Name} on one object cannot be saved");
                continue;
            }
            overrides.Add(entry);
        }
        if (!isRoot && copy.ComponentCount > template.ComponentCount)
            _problems.Add($"{where}: components added inside a template copy cannot be saved; add them to its root");
        var parts = Parts(copy);
        for (int i = 0; i < Math.Min(parts.Count, template.Transform.ChildCount); i++)
        {
            var child = template.Transform.GetChild(i).GameObject;
            // The path uses the template's names, since it will be looked up in a fresh copy of
            // the template.
            WriteOverridesOf(parts[i], child, path.Length == 0 ? child.Name : $"{path}/{child.Name}", overrides, isRoot: false);
        }
    }

    /// <summary>
    /// Adds to into each authored field whose value differs from the baseline's. Fields that agree
    /// are left out, to be filled from the same baseline when read.
    /// </summary>
    private void WriteFields(object value, object baseline, JsonObject into, string where)
    {
        foreach (var field in AuthoredFields.For(value.GetType()))
        {
            // Compared at full precision: a colour a file sets to the default's nearest hex still differs from it.
            bool outer = _exact;
            _exact = true;
            var mine = WriteBaseline(field.GetValue(value), field.FieldType);
            var fresh = WriteBaseline(field.GetValue(baseline), field.FieldType);
            _exact = outer;
            // Two nulls count as equal. A field that is null where the baseline has a value is
            // written as null, not left out.
            if (JsonNode.DeepEquals(mine, fresh)) continue;
            // Inside an outer comparison the exact form is the result wanted. Otherwise the value
            // is written again in file form, and this time its problems are kept and carry the
            // field's name.
            into[field.DataName] = outer ? mine : WriteValue(field.GetValue(value), field.FieldType, $"{where}.{field.DataName}");
        }
    }

    // A template's value is written as the copy would name it, so equal values compare equal.
    private JsonNode? WriteBaseline(object? value, Type type)
    {
        // Problems noted during a comparison are cut off again, leaving the list as it was. Both
        // sides of a comparison go through here, so the final write in WriteFields reports a fault
        // once.
        int problems = _problems.Count;
        var node = WriteValue(value, type, "");
        // The baseline's own faults (a fresh component naming nothing) are nobody's to fix.
        if (_problems.Count > problems) _problems.RemoveRange(problems, _problems.Count - problems);
        return node;
    }

    /// <summary>
    /// Gives the JSON for one value, chosen by its runtime type. The declared type serves mainly to
    /// find the element type of an array.
    /// </summary>
    private JsonNode? WriteValue(object? value, Type type, string where)
    {
        if (value is null) return null;
        // A nullable that holds a value is boxed as the plain value, so the type is unwrapped to
        // match.
        if (Nullable.GetUnderlyingType(type) is { } inner) type = inner;
        switch (value)
        {
            case float f: return Number(f);
            case double d: return JsonValue.Create(d);
            case int or long or short or byte or uint: return JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture));
            case bool b: return JsonValue.Create(b);
            case string s: return JsonValue.Create(s);
            case Enum e: return JsonValue.Create(e.ToString());
            case Vector2 v2: return new JsonArray(Number(v2.X), Number(v2.Y));
            case Vector3 v3: return Vector(v3);
            case Vector4 v4: return new JsonArray(Number(v4.X), Number(v4.Y), Number(v4.Z), Number(v4.W));
            // Written and compared as rounded degrees, just like an object's own rotation.
            case Quaternion q: return Vector(RoundedEuler(q));
            // Hex text can make two slightly different colours look the same, so comparing uses
            // the four numbers.
            case Color c: return _exact ? new JsonArray(Number(c.R), Number(c.G), Number(c.B), Number(c.A)) : JsonValue.Create(c.ToHex());
            case AnimationCurve curve:
            {
                var keys = new JsonArray();
                foreach (var key in curve.Keys) keys.Add(Key(key));
                return keys;
            }
            case Keyframe key: return Key(key);
            case Rendering.Texture texture: return new JsonObject { ["texture"] = texture.Name };
            case Asset asset: return new JsonObject { ["asset"] = asset.Name };
            case GameObject go: return Reference(go, null, where);
            case Component component: return Reference(component.GameObject, component, where);
        }
        if (value is Array array)
        {
            var items = new JsonArray();
            // The element type is passed down for the next call; an array held in a field of
            // another type falls back to object.
            var element = type.IsArray ? type.GetElementType()! : typeof(object);
            for (int i = 0; i < array.Length; i++) items.Add(WriteValue(array.GetValue(i), element, $"{where}[{i}]"));
            return items;
        }
        // Meant for lists such as List<T>, whose one type argument is the element type.
        if (value is IList list && value.GetType().IsGenericType)
        {
            var items = new JsonArray();
            var element = value.GetType().GetGenericArguments()[0];
            for (int i = 0; i < list.Count; i++) items.Add(WriteValue(list[i], element, $"{where}[{i}]"));
            return items;
        }
        if (AuthoredFields.IsAuthoredRecord(value.GetType()))
        {
            var record = new JsonObject();
            // The fields of a record are compared with a new record of its type, not with the one
            // in the component's baseline. Even inside an override, a field left out of a record
            // means that type's default.
            WriteFields(value, TypeRegistry.CreateInstance(value.GetType()), record, where);
            return record;
        }
        // The field becomes null in the text, and the problem tells the caller that its value was
        // lost.
        _problems.Add($"{where}: a {value.GetType().Name} cannot be written");
        return null;
    }

    /// <summary>
    /// Writes a reference as the template it names, or as "ref" with an object name and, where
    /// needed, a component id. Null is written for a destroyed target.
    /// </summary>
    private JsonNode? Reference(GameObject target, Component? component, string where)
    {
        // Must come before the template test: a template's reference to its own root means the
        // copy's root when seen from the copy, and without this step it would look like a change.
        if (_baselineMap is not null && _baselineMap.TryGetValue(target, out var mapped))
        {
            target = (GameObject)mapped;
            if (component is not null && _baselineMap.TryGetValue(component, out var mappedComponent)) component = (Component)mappedComponent;
        }
        if (target.IsDestroyed) return null;
        if (_library.TryGetTemplateName(target, out var templateName)) return new JsonObject { ["template"] = templateName };
        var name = ObjectName(target, where);
        // Nothing a file can name: written as null, but never taken for an unset reference when compared.
        if (name is null) return _exact ? JsonValue.Create("\u0000outside the file") : null;
        var reference = new JsonObject { ["ref"] = name };
        // The object's name is enough when the component is the first of its type there.
        if (component is null || ReferenceEquals(target.GetComponent(component.GetType()), component)) return reference;
        // Not the first of its kind on its object: named by an id of its own.
        if (target.IsTemplatePart)
        {
            _problems.Add($"{where}: refers to a second {component.GetType().Name} inside a template copy, which a file cannot name");
            return reference;
        }
        if (!_componentIds.TryGetValue(component, out var id))
        {
            // The position keeps two of one type apart: a second Light in slot 3 gets "Light3".
            // Later references to the same component reuse the id.
            id = $"{component.GetType().Name}{IndexOf(target, component)}";
            _componentIds[component] = id;
        }
        reference["component"] = id;
        return reference;
    }

    /// <summary>
    /// Counts the transform in slot 0, and gives -1 if the component is not on the object.
    /// </summary>
    private static int IndexOf(GameObject go, Component component)
    {
        for (int i = 0; i < go.ComponentCount; i++) if (ReferenceEquals(go.GetComponentAt(i), component)) return i;
        return -1;
    }

    /// <summary>
    /// For the "parent" key, which needs some text: an object outside the file keeps its bare name
    /// here, and the problem has been noted.
    /// </summary>
    private string ObjectName(GameObject go) => ObjectName(go, $"'{go.Name}'") ?? go.Name;

    // An entry by its id; a part of a template copy by the copy's id and the names down to it.
    private string? ObjectName(GameObject go, string where)
    {
        if (_ids.TryGetValue(go, out var id)) return id;
        if (go.IsTemplatePart)
        {
            var entry = FindEntry(go);
            if (_ids.TryGetValue(entry, out var rootId))
            {
                var names = new List<string>();
                // Climbs from the part to the entry and then turns the names round: Bulb inside
                // Arm inside the copy "Lamp" gives Bulb, Arm and then "Lamp/Arm/Bulb". Parent
                // cannot be null here, since FindEntry reached the entry along the same way.
                for (var t = go.Transform; t.GameObject != entry; t = t.Parent!) names.Add(t.GameObject.Name);
                names.Reverse();
                return $"{rootId}/{string.Join('/', names)}";
            }
        }
        // Also reached by a part whose copy is not among the roots being written.
        _problems.Add($"{where}: refers to '{go.Name}', which is not in this file");
        return null;
    }

    /// <summary>
    /// Climbs to the nearest object that is not a template part. If a part has no parent left, it
    /// is returned itself, and the id lookup in ObjectName then fails.
    /// </summary>
    private static GameObject FindEntry(GameObject go)
    {
        var t = go.Transform;
        while (t.GameObject.IsTemplatePart && t.Parent is not null) t = t.Parent;
        return t.GameObject;
    }

    /// <summary>
    /// The short name is used only if it resolves to this very type; where another type answers to
    /// it, the full name is written.
    /// </summary>
    private string TypeName(Type type)
        => _library.Types.TryResolve(type.Name, out var found, out _) && found == type ? type.Name : type.FullName ?? type.Name;

    private static JsonArray Key(Keyframe key) => new(Number(key.Time), Number(key.Value), Number(key.InTangent), Number(key.OutTangent));

    private static JsonArray Vector(Vector3 v) => new(Number(v.X), Number(v.Y), Number(v.Z));

    // Shortest text that reads back as the same float; -0 is written as 0.
    private static JsonNode Number(float f) => JsonValue.Create(f == 0f ? 0f : f);

    /// <summary>Euler degrees as a file holds them: rounded, 0 to 360, no negative zero.</summary>
    public static Vector3 RoundedEuler(Quaternion q)
    {
        var e = EulerAngles.FromQuaternion(q);
        return new Vector3(Round(e.X), Round(e.Y), Round(e.Z));

        static float Round(float degrees)
        {
            // Rounding can reach the full circle: 359.99997 becomes 360 and is written as 0, so
            // one direction has one text.
            float r = MathF.Round(degrees, RotationDecimals);
            if (r >= 360f) r -= 360f;
            // A tiny negative angle rounds to -0, which equals 0 but would print differently.
            return r == 0f ? 0f : r;
        }
    }
}
