/*
 * Turns the JSON of a scene or template into detached game objects, and throws one exception with
 * the collected faults if there are any. BuildAll first creates objects and components and
 * registers their ids, then links parents and checks depth, and only then reads fields, applies
 * template overrides and checks required fields. The order matters because parents and references
 * are looked up in the id tables that the first pass fills. The builder is itself the reference
 * scope given to ValueReader, through FindObject and FindComponent. Error only records a fault, so
 * each step decides for itself how to carry on.
 */
using System.Numerics;
using System.Text.Json;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Content;

/// <summary>What a scene or template file describes, built but not yet in any scene.</summary>
public sealed class BuiltObjects
{
    /// <summary>
    /// A null colour means the file gave no usable one. The count stays 0 on BuildAll's early
    /// returns, where the recorded error makes Build throw anyway.
    /// </summary>
    internal BuiltObjects(List<GameObject> roots, Color? ambient, Color? background, int objectCount = 0)
    {
        Roots = roots;
        Ambient = ambient;
        Background = background;
        ObjectCount = objectCount;
    }

    /// <summary>Objects built, template copies included.</summary>
    public int ObjectCount { get; }

    public IReadOnlyList<GameObject> Roots { get; }
    public Color? Ambient { get; }
    public Color? Background { get; }
}

/// <summary>
/// Builds objects from the scene file format in three passes: objects and components,
/// then parents, then field values (so references may point anywhere in the file).
/// Nothing is handed out unless the whole file is sound.
/// </summary>
internal sealed class SceneBuilder : IReferenceScope
{
    private static readonly HashSet<string> _objectKeys = ["id", "name", "tag", "layer", "active", "static", "parent", "position", "rotation", "scale", "components", "template", "overrides"];
    /// <summary>
    /// Keys of a component entry that CreateComponent reads itself; ReadFields is given them beside
    /// the entry because they are not fields of the component.
    /// </summary>
    private static readonly HashSet<string> _componentReserved = ["type", "id"];
    /// <summary>
    /// The same for an override entry, whose "type" and "object" only pick the component to change.
    /// </summary>
    private static readonly HashSet<string> _overrideReserved = ["type", "object"];
    private static readonly HashSet<string> _topKeys = ["name", "objects", "settings"];

    private readonly Engine _engine;
    private readonly ContentLibrary _library;
    private readonly string _file;
    private readonly List<ContentError> _errors = new();
    /// <summary>
    /// Objects by id, or by name where the file gives no id. When objects without ids share a name,
    /// the first stays here and the name also goes into _ambiguousIds.
    /// </summary>
    private readonly Dictionary<string, GameObject> _byId = new(StringComparer.Ordinal);
    /// <summary>
    /// Sharing a name is allowed until something refers to it: two objects named "Crate" without
    /// ids load, but a parent or reference "Crate" is refused by FindObject.
    /// </summary>
    private readonly HashSet<string> _ambiguousIds = new(StringComparer.Ordinal);
    /// <summary>
    /// The object is part of the key, so a component id need be unique only on its own object.
    /// </summary>
    private readonly Dictionary<(GameObject, string), Component> _componentsById = new();
    /// <summary>
    /// Overrides wait here until parents are linked and ids are known, since their values may refer
    /// to objects further down the file.
    /// </summary>
    private readonly List<(GameObject Go, string Where, JsonElement Overrides)> _overrides = new();
    /// <summary>
    /// Components that an override has touched. They came with a template copy, so they are in no
    /// entry's component list and need their own required check.
    /// </summary>
    private readonly List<(string Where, Component Component)> _overridden = new();
    private int _objectCount;
    /// <summary>
    /// Set once the limit has been reported, so that one message stands for the objects left out.
    /// </summary>
    private bool _tooMany;

    private SceneBuilder(Engine engine, ContentLibrary library, string file)
    {
        _engine = engine;
        _library = library;
        _file = file;
    }

    /// <summary>
    /// The document behind root must stay undisposed until this returns, because its elements are
    /// kept between passes. Faults are gathered first and thrown together, so an author sees them
    /// in one go, and no object reaches the caller when there is one.
    /// </summary>
    public static BuiltObjects Build(Engine engine, ContentLibrary library, JsonElement root, string file)
    {
        var builder = new SceneBuilder(engine, library, file);
        var built = builder.BuildAll(root);
        if (builder._errors.Count > 0) throw new ContentLoadException(builder._errors);
        return built;
    }

    private BuiltObjects BuildAll(JsonElement root)
    {
        var roots = new List<GameObject>();
        if (root.ValueKind != JsonValueKind.Object)
        {
            Error(null, null, null, "expected an object with an \"objects\" array");
            return new BuiltObjects(roots, null, null);
        }
        // An unknown key is recorded but does not stop the build, so later faults are found in the
        // same run.
        foreach (var property in root.EnumerateObject())
            if (!_topKeys.Contains(property.Name)) Error(null, null, property.Name, "unknown key");

        Color? ambient = null, background = null;
        if (root.TryGetProperty("settings", out var settings)) ReadSettings(settings, ref ambient, ref background);

        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            Error(null, null, "objects", "expected an array of objects");
            return new BuiltObjects(roots, ambient, background);
        }

        var entries = new List<(GameObject Go, JsonElement Json, List<(Component, JsonElement)> Components)>();
        int index = 0;
        foreach (var json in objects.EnumerateArray())
        {
            // The index moves on even when an entry is dropped, so "#3" in a message is the place
            // in the file's array, counted from 0.
            var entry = CreateObject(json, index++);
            if (entry is { } e) entries.Add(e);
        }

        // Needs the finished id table, as a parent may come later in the file than its child.
        foreach (var (go, json, _) in entries) LinkParent(go, json, roots);
        // One report is enough: a chain that is too long would otherwise give an error for each
        // object beyond the limit.
        foreach (var (go, _, _) in entries)
            if (!CheckDepth(go)) break;

        // This reader has the builder as its scope, so references can be resolved; the one in
        // CreateObject has none, because ids are still being gathered there.
        var reader = new ValueReader(_library, this, _errors, _file);
        foreach (var (go, _, components) in entries)
        {
            reader.ObjectName = go.AuthoredId ?? go.Name;
            foreach (var (component, json) in components)
            {
                reader.ComponentName = component.GetType().Name;
                reader.ReadFields(json, component, "", _componentReserved);
            }
            reader.ComponentName = null;
        }
        // Runs after the parents are linked and the ids are complete, and uses the same reader, so
        // an override's value can refer to objects as a component's field can.
        foreach (var (go, where, overrides) in _overrides) ApplyOverrides(reader, go, where, overrides);
        // Comes last, because a required field can be judged only once the fields and overrides
        // have been read.
        foreach (var (go, _, components) in entries)
            foreach (var (component, _) in components) CheckRequired(go.AuthoredId ?? go.Name, component);
        foreach (var (where, component) in _overridden) CheckRequired(where, component);
        return new BuiltObjects(roots, ambient, background, _objectCount);
    }

    /// <summary>
    /// Reports each required field that is still missing. It looks only at the component's final
    /// state, so it does not matter whether a field was left out or was set to nothing.
    /// </summary>
    private void CheckRequired(string where, Component component)
    {
        foreach (var field in AuthoredFields.For(component.GetType()))
            if (field.IsRequired && field.IsMissingIn(component))
                Error(where, component.GetType().Name, field.DataName, "must be given (a reference that is set, or at least one entry)");
    }

    /// <summary>
    /// Returns a marked copy of the template, or null after recording why not; the caller then
    /// drops the object. The copy's full size is counted here, so CreateObject must not count it
    /// again.
    /// </summary>
    private GameObject? InstantiateTemplate(JsonElement templateName, int index, string label)
    {
        if (templateName.ValueKind != JsonValueKind.String)
        {
            Error(label, null, "template", "expected a template name");
            return null;
        }
        try
        {
            var template = _library.LoadTemplate(templateName.GetString()!);
            // Counted before copying: templates that each hold several of the next multiply fast.
            if (!CountObjects(label, _library.TemplateSize(template))) return null;
            // The scene changes the copy's name, placement and fields, so it must not work on the
            // loaded template itself.
            var copy = Cloner.CloneTree(template);
            MarkTemplateCopy(copy, templateName.GetString()!);
            return copy;
        }
        catch (ContentLoadException ex)
        {
            // The template's own faults go in first, under the file they name, followed by one
            // that shows which object asked for it.
            _errors.AddRange(ex.Errors);
            Error(label, null, "template", $"the template '{templateName.GetString()}' could not be loaded");
            return null;
        }
    }

    /// <summary>Marks a fresh copy of a template as one: its root names the template, everything under it is a part of it.</summary>
    internal static void MarkTemplateCopy(GameObject copy, string template)
    {
        // Only the root is given the template name here. A template copy nested inside keeps its
        // own SourceTemplate but becomes a part, so SceneWriter treats it as belonging to the
        // outer copy.
        copy.SourceTemplate = template;
        copy.IsTemplatePart = false;
        // In a scene build this happens before LinkParent, so objects the scene later hangs under
        // the copy stay unmarked and are saved as entries of their own.
        MarkParts(copy.Transform);

        static void MarkParts(Transform t)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                child.GameObject.IsTemplatePart = true;
                MarkParts(child);
            }
        }
    }

    // { "object": "Child/Path" (optional), "type": "ComponentType", ...fields }: changes a component inside the instance.
    private void ApplyOverrides(ValueReader reader, GameObject instance, string where, JsonElement overrides)
    {
        int index = 0;
        // CreateObject has already checked that this is an array. A bad entry is reported and
        // skipped, and the others still apply.
        foreach (var entry in overrides.EnumerateArray())
        {
            var field = $"overrides[{index++}]";
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                Error(where, null, field, "each override needs a component \"type\"");
                continue;
            }
            var target = instance;
            // Without a path, or with an empty one, the override is aimed at the root of the
            // instance.
            if (entry.TryGetProperty("object", out var path) && path.ValueKind == JsonValueKind.String && path.GetString()!.Length > 0)
            {
                var found = instance.Transform.Find(path.GetString()!);
                if (found is null) { Error(where, null, field, $"the template has no object '{path.GetString()}'"); continue; }
                target = found.GameObject;
            }
            if (!_library.Types.TryResolve(typeName.GetString()!, out var type, out var problem))
            {
                Error(where, null, field, problem);
                continue;
            }
            // Overrides find a component by type alone, so a second one of the same type on an
            // object cannot be reached. SceneWriter reports such a change as one it cannot save.
            var component = target.GetComponent(type);
            if (component is null)
            {
                Error(where, null, field, $"'{target.Name}' has no {type.Name}");
                continue;
            }
            // The reader is shared, so its labels are set anew for each override; otherwise a
            // fault would be reported under the component read before.
            reader.ObjectName = where;
            reader.ComponentName = type.Name;
            reader.ReadFields(entry, component, "", _overrideReserved);
            _overridden.Add((where, component));
        }
        reader.ComponentName = null;
    }

    /// <summary>
    /// Leaves ambient and background as they were when their value is missing or faulty.
    /// </summary>
    private void ReadSettings(JsonElement settings, ref Color? ambient, ref Color? background)
    {
        if (settings.ValueKind != JsonValueKind.Object)
        {
            Error(null, null, "settings", "expected an object");
            return;
        }
        foreach (var property in settings.EnumerateObject())
        {
            Color parsed = default;
            // The kind is tested first because GetString throws on a number, object or array.
            bool isColour = property.Value.ValueKind == JsonValueKind.String && Color.TryParse(property.Value.GetString()!, out parsed);
            switch (property.Name)
            {
                // The guarded cases must come before the plain one: "ambient": 5 fails its guard
                // and falls through to the colour message, while a name that is neither goes to
                // default.
                case "ambient" when isColour: ambient = parsed; break;
                case "background" when isColour: background = parsed; break;
                case "ambient" or "background": Error(null, null, $"settings.{property.Name}", "expected a colour like \"#RRGGBBAA\""); break;
                default: Error(null, null, $"settings.{property.Name}", "unknown setting"); break;
            }
        }
    }

    /// <summary>
    /// First pass for one entry: makes the object and its components, registers its id and sets
    /// what needs no other object. Parent, fields and overrides are left for later. Returns null
    /// when the entry is no object, its template fails or the object limit is reached.
    /// </summary>
    private (GameObject, JsonElement, List<(Component, JsonElement)>)? CreateObject(JsonElement json, int index)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Error($"#{index}", null, null, "expected an object");
            return null;
        }
        GameObject? instance = null;
        if (json.TryGetProperty("template", out var templateName))
        {
            instance = InstantiateTemplate(templateName, index, Label(json, index));
            if (instance is null) return null;
        }
        // The name comes from the file, else from the template, else from the place: the third
        // entry without either is "Object2".
        string name = json.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : instance?.Name ?? $"Object{index}";
        string id = json.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : name;
        // A template copy was already counted with its parts, so only a plain object adds 1 here.
        if (instance is null && !CountObjects(Label(json, index), 1)) return null;
        // Not attached to a scene, because a later fault may still throw the whole build away.
        var go = instance ?? new GameObject(_engine, name, attach: false);
        go.Name = name;
        go.AuthoredId = id;
        var where = id;

        if (json.TryGetProperty("id", out var idElement) && idElement.ValueKind != JsonValueKind.String) Error(where, null, "id", "expected text");
        if (json.TryGetProperty("id", out _))
        {
            // A written id that is already taken is a fault at once, unlike a shared name. If the
            // text is already ambiguous nothing is added, since FindObject refuses it anyway.
            if (_byId.ContainsKey(id) && !_ambiguousIds.Contains(id)) Error(where, null, "id", $"id '{id}' is used twice");
            _byId[id] = go;
        }
        else if (!_byId.TryAdd(id, go))
        {
            // Without a written id, a clash only marks the name; it becomes an error when
            // something refers to it.
            _ambiguousIds.Add(id);
        }

        foreach (var property in json.EnumerateObject())
        {
            if (!_objectKeys.Contains(property.Name)) { Error(where, null, property.Name, "unknown key"); continue; }
            var value = property.Value;
            // Known keys without a case here, such as "parent", "position" and "components", are
            // read below or in a later pass.
            switch (property.Name)
            {
                case "name" when value.ValueKind != JsonValueKind.String: Error(where, null, "name", "expected text"); break;
                case "tag":
                    if (value.ValueKind != JsonValueKind.String) Error(where, null, "tag", "expected text");
                    else if (!_library.Project.IsKnownTag(value.GetString()!)) Error(where, null, "tag", $"unknown tag '{value.GetString()}' (add it to settings/project.json)");
                    else go.Tag = value.GetString()!;
                    break;
                case "layer":
                    if (_library.Project.TryGetLayer(value, out var layer, out var layerProblem)) go.Layer = layer;
                    else Error(where, null, "layer", layerProblem);
                    break;
                case "active":
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) go.SetActiveSilently(value.GetBoolean());
                    else Error(where, null, "active", "expected true or false");
                    break;
                case "static":
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) go.IsStatic = value.GetBoolean();
                    else Error(where, null, "static", "expected true or false");
                    break;
            }
        }

        // Placement needs no references, so this reader has no scope.
        var reader = new ValueReader(_library, null, _errors, _file) { ObjectName = where };
        // A template instance keeps the template's own placement unless the scene says otherwise.
        var t = go.Transform;
        var position = ReadTransformPart(reader, json, "position", t.LocalPosition);
        var rotation = ReadTransformPart(reader, json, "rotation", t.LocalRotation);
        var scale = ReadTransformPart(reader, json, "scale", t.LocalScale);
        // The three parts are set together after reading, each falling back to the value the
        // transform already had.
        go.Transform.SetLocalSilently(position, rotation, scale);
        if (json.TryGetProperty("overrides", out var overrides))
        {
            // Without a template there is nothing to override; such an object sets its values
            // under "components".
            if (instance is null) Error(where, null, "overrides", "only an object made from a template has overrides");
            else if (overrides.ValueKind != JsonValueKind.Array) Error(where, null, "overrides", "expected an array");
            else _overrides.Add((go, where, overrides));
        }

        var components = new List<(Component, JsonElement)>();
        // A template instance may list components too. They are attached after the copied ones,
        // and SceneWriter relies on that order to tell added components from the template's.
        if (json.TryGetProperty("components", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array) Error(where, null, "components", "expected an array");
            else foreach (var c in list.EnumerateArray()) CreateComponent(go, where, c, components);
        }
        return (go, json, components);
    }

    /// <summary>
    /// Takes the whole count or none of it. A template too big for the room left adds nothing, so a
    /// smaller object after it may still fit; the recorded error refuses the file in either case.
    /// </summary>
    private bool CountObjects(string where, int count)
    {
        if (_objectCount + count <= ContentLimits.MaxObjects)
        {
            _objectCount += count;
            return true;
        }
        if (!_tooMany) Error(where, null, null, $"the file builds more than {ContentLimits.MaxObjects} objects; the rest is left out");
        _tooMany = true;
        return false;
    }

    // How an object is named in a message before it is built: its id, else its name, else its place.
    private static string Label(JsonElement json, int index)
    {
        if (json.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String) return id.GetString()!;
        if (json.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String) return name.GetString()!;
        return $"#{index}";
    }

    /// <summary>
    /// Returns the fallback when the key is missing or its value cannot be read as T. The cast
    /// holds because T is the very type asked of the reader.
    /// </summary>
    private static T ReadTransformPart<T>(ValueReader reader, JsonElement json, string key, T fallback)
        => json.TryGetProperty(key, out var value) && reader.TryRead(value, typeof(T), key, out var read) ? (T)read! : fallback;

    /// <summary>
    /// Attaches the component now but leaves its fields for the third pass, when objects and
    /// components exist for them to refer to.
    /// </summary>
    private void CreateComponent(GameObject go, string where, JsonElement json, List<(Component, JsonElement)> components)
    {
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Error(where, null, "components", "each component needs a \"type\"");
            return;
        }
        var name = typeName.GetString()!;
        if (name == nameof(Transform))
        {
            Error(where, name, null, "the transform is set with position, rotation and scale on the object");
            return;
        }
        // An empty problem here means that the name did resolve, but to a type that is no
        // component, so the message is made on the spot.
        if (!_library.Types.TryResolve(name, out var type, out var problem) || !typeof(Component).IsAssignableFrom(type))
        {
            Error(where, name, null, problem.Length > 0 ? problem : $"'{name}' is not a component type");
            return;
        }
        var component = (Component)TypeRegistry.CreateInstance(type);
        Lifecycle.AttachDetached(go, component);
        if (json.TryGetProperty("id", out var id))
        {
            // The first component keeps the id when it is used twice.
            if (id.ValueKind != JsonValueKind.String) Error(where, name, "id", "expected text");
            else if (!_componentsById.TryAdd((go, id.GetString()!), component)) Error(where, name, "id", $"component id '{id.GetString()}' is used twice on this object");
        }
        // Kept with its JSON so that BuildAll can read the fields later.
        components.Add((component, json));
    }

    /// <summary>
    /// Hangs the object under its parent or adds it to roots. No parent, or null, makes a root; so
    /// does a faulty parent, after its error is recorded.
    /// </summary>
    private void LinkParent(GameObject go, JsonElement json, List<GameObject> roots)
    {
        var where = go.AuthoredId ?? go.Name;
        if (!json.TryGetProperty("parent", out var parentId) || parentId.ValueKind == JsonValueKind.Null)
        {
            roots.Add(go);
            return;
        }
        if (parentId.ValueKind != JsonValueKind.String) { Error(where, null, "parent", "expected an object id"); roots.Add(go); return; }
        var parent = FindObject(parentId.GetString()!, out var problem);
        if (parent is null) { Error(where, null, "parent", problem); roots.Add(go); return; }
        // Links are made one by one and tested first, so the tree never holds a loop. If A already
        // hangs under B, then B asking for parent A finds A inside B and is refused. CheckDepth
        // needs this for its walk to end.
        if (parent.Transform.IsChildOf(go.Transform)) { Error(where, null, "parent", $"'{parentId.GetString()}' is inside this object (a parent loop)"); roots.Add(go); return; }
        go.Transform.LinkParent(parent.Transform);
    }

    // A chain of parents thousands long is no level; refused before anything walks it recursively.
    private bool CheckDepth(GameObject go)
    {
        int depth = 0;
        // Counts the ancestors with a loop, not recursion. Exactly MaxHierarchyDepth of them is
        // still allowed; one more is refused.
        for (var walk = go.Transform.Parent; walk is not null; walk = walk.Parent)
        {
            if (++depth <= ContentLimits.MaxHierarchyDepth) continue;
            Error(go.AuthoredId ?? go.Name, null, "parent", $"more than {ContentLimits.MaxHierarchyDepth} parents above this object");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Finds an object by id, by unshared name or by a path into another object. On null, problem
    /// holds the text for the error message; the caller adds the rest.
    /// </summary>
    public GameObject? FindObject(string id, out string problem)
    {
        problem = "";
        int slash = id.IndexOf('/');
        // An exact match wins over the path reading, so an id that itself contains a slash still
        // works. "Lamp/Arm/Bulb" is cut at the first slash: "Lamp" is looked up here and
        // "Arm/Bulb" below it. A leading slash is not treated as a path.
        if (slash > 0 && !_byId.ContainsKey(id))
        {
            // "objectId/Child/Grandchild": an object inside another, found by names (template instances).
            var root = FindObject(id[..slash], out problem);
            if (root is null) return null;
            var inner = root.Transform.Find(id[(slash + 1)..]);
            if (inner is not null) return inner.GameObject;
            problem = $"'{id[..slash]}' has no object '{id[(slash + 1)..]}' inside it";
            return null;
        }
        // Must come before the table lookup, which would quietly give one of the objects that
        // share the name.
        if (_ambiguousIds.Contains(id)) { problem = $"'{id}' names more than one object; give them ids"; return null; }
        if (_byId.TryGetValue(id, out var go)) return go;
        problem = $"no object with id '{id}' in this file";
        return null;
    }

    /// <summary>
    /// If the object itself is not found, the problem text from FindObject is passed on unchanged.
    /// </summary>
    public Component? FindComponent(string objectId, string componentId, out string problem)
    {
        var go = FindObject(objectId, out problem);
        if (go is null) return null;
        if (_componentsById.TryGetValue((go, componentId), out var component)) return component;
        problem = $"object '{objectId}' has no component with id '{componentId}'";
        return null;
    }

    /// <summary>
    /// Never throws or stops anything: the caller must return, skip or choose a fallback. One
    /// recorded error is enough for Build to refuse the file.
    /// </summary>
    private void Error(string? obj, string? component, string? field, string message)
        => _errors.Add(new ContentError(_file, obj, component, field, message));
}
