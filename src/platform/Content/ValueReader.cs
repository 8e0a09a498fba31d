/*
 * Converts JSON values into boxed .NET values by switching on the type of the field that will hold
 * them, and records each problem as an entry in a shared error list instead of stopping at the
 * first. ReadFields walks an object's properties and passes each to TryRead, which guards
 * ReadCore; ReadCore picks the branch for the type and recurses for list elements and, through
 * ReadFields, for nested records. A false result means an error was already recorded. ReadFields
 * itself returns nothing, so callers learn of bad fields from the list. ObjectName and
 * ComponentName should be set before reading, because errors copy them when they are recorded.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Fusewick.Platform.Core;
using Fusewick.Platform.Mathematics;

namespace Fusewick.Platform.Content;

/// <summary>Where references in a file point: objects and components of the same file.</summary>
internal interface IReferenceScope
{
    /// <summary>Finds an object by id; explains why not in problem.</summary>
    GameObject? FindObject(string id, out string problem);
    /// <summary>
    /// A null result needs a usable problem text, because ReadReference puts that text straight
    /// into the error list.
    /// </summary>
    Component? FindComponent(string objectId, string componentId, out string problem);
}

/// <summary>
/// Turns authored JSON values into field values of a known type. Problems are added to the
/// error list with the place they were found; reading goes on so that every fault is reported.
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Source of textures, assets and templates. Its loads can throw ContentLoadException, which
    /// TryRead turns into entries in the error list.
    /// </summary>
    private readonly ContentLibrary _library;
    /// <summary>
    /// Null when there are no scene objects to point at; "ref" values are then refused, while
    /// "template" values still work.
    /// </summary>
    private readonly IReferenceScope? _scope;
    /// <summary>
    /// Owned by the caller and only appended to here, so several readers can gather their problems
    /// in one list.
    /// </summary>
    private readonly List<ContentError> _errors;
    private readonly string _file;

    public ValueReader(ContentLibrary library, IReferenceScope? scope, List<ContentError> errors, string file)
    {
        _library = library;
        _scope = scope;
        _errors = errors;
        _file = file;
    }

    /// <summary>
    /// Context copied into each error as it is recorded. Nothing here resets it, so the caller must
    /// change it when moving on to another object or component.
    /// </summary>
    public string? ObjectName { get; set; }
    public string? ComponentName { get; set; }

    /// <summary>Reads every property of a JSON object into the authored fields of target, skipping the reserved keys.</summary>
    public void ReadFields(JsonElement json, object target, string pathPrefix, IReadOnlySet<string>? reserved)
    {
        var type = target.GetType();
        foreach (var property in json.EnumerateObject())
        {
            // Reserved keys are skipped before the field lookup, otherwise they would be reported
            // as unknown fields. Nested records pass null, so there every key must name a field.
            if (reserved is not null && reserved.Contains(property.Name)) continue;
            // Builds a dotted path for error messages: prefix "stats" and property "speed" give
            // "stats.speed", while an empty prefix gives just "speed".
            var path = pathPrefix.Length == 0 ? property.Name : $"{pathPrefix}.{property.Name}";
            var field = AuthoredFields.Find(type, property.Name);
            if (field is null)
            {
                Error(path, $"no authored field '{property.Name}' on {type.Name}");
                continue;
            }
            // The field is written only on success, so a faulty value leaves whatever the target
            // already held. If a key appears twice, the later readable value wins.
            if (TryRead(property.Value, field.FieldType, path, out var value))
                field.SetValue(target, value);
        }
    }

    /// <summary>
    /// Callers must go by the returned bool and not by value: a list or curve with some bad entries
    /// returns false yet leaves a partly filled result in value.
    /// </summary>
    public bool TryRead(JsonElement json, Type type, string path, out object? value)
    {
        value = null;
        try
        {
            return ReadCore(json, type, path, ref value);
        }
        catch (ContentLoadException nested)
        {
            // A referenced template or asset had faults of its own: they carry their own file,
            // and this field is named too, so the reference can be found from either end.
            _errors.AddRange(nested.Errors);
            var files = string.Join(", ", nested.Errors.Select(e => e.File).Distinct());
            Error(path, $"what it refers to could not be loaded ({files})");
            return false;
        }
    }

    /// <summary>
    /// Expects value to be null on entry, since the branches that accept JSON null return true
    /// without touching it. List elements come here directly, so a ContentLoadException from one
    /// element ends the whole list and is reported at the path of the enclosing field.
    /// </summary>
    private bool ReadCore(JsonElement json, Type type, string path, ref object? value)
    {
        // For a nullable type, JSON null is a valid result. Anything else is read as the inner
        // type, whose boxed value also fits the nullable field.
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            if (json.ValueKind == JsonValueKind.Null) return true;
            type = inner;
        }
        if (type == typeof(float) || type == typeof(double))
        {
            if (json.ValueKind != JsonValueKind.Number) return Fail(path, "expected a number");
            if (type == typeof(float))
            {
                if (!TryFinite(json, out float single)) return Fail(path, TooLarge(json));
                value = single;
                return true;
            }
            // A double has its own check because its range is wider: 1e39 is accepted here but
            // refused for a float field.
            if (!json.TryGetDouble(out double number) || !double.IsFinite(number)) return Fail(path, TooLarge(json));
            value = number;
            return true;
        }
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
        {
            // Every integer type is first read as a 64-bit number. A fraction such as 1.5, or a
            // number beyond the range of long, fails here as not whole.
            if (json.ValueKind != JsonValueKind.Number || !json.TryGetInt64(out var whole)) return Fail(path, "expected a whole number");
            try
            {
                // The conversion is range-checked, not truncating: 300 for a byte or -1 for a uint
                // throws OverflowException, which becomes an "out of range" error.
                value = Convert.ChangeType(whole, type, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                return Fail(path, $"{whole} is out of range");
            }
            return true;
        }
        if (type == typeof(bool))
        {
            if (json.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail(path, "expected true or false");
            value = json.GetBoolean();
            return true;
        }
        if (type == typeof(string))
        {
            if (json.ValueKind != JsonValueKind.String) return Fail(path, "expected text");
            value = json.GetString();
            return true;
        }
        if (type.IsEnum)
        {
            if (json.ValueKind != JsonValueKind.String) return Fail(path, $"expected one of {string.Join(", ", Enum.GetNames(type))}");
            var name = json.GetString()!;
            // The exact, case-sensitive name check has to come before Enum.Parse, which would also
            // accept numeric text such as "3" and comma-separated names.
            if (!Enum.GetNames(type).Contains(name)) return Fail(path, $"'{name}' is not one of {string.Join(", ", Enum.GetNames(type))}");
            value = Enum.Parse(type, name);
            return true;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            return ReadVector(json, type, path, ref value);
        if (type == typeof(Color))
        {
            if (json.ValueKind != JsonValueKind.String || !Color.TryParse(json.GetString()!, out var color))
                return Fail(path, "expected a colour like \"#RRGGBBAA\"");
            value = color;
            return true;
        }
        if (type == typeof(AnimationCurve)) return ReadCurve(json, path, ref value);
        if (type == typeof(Keyframe)) return ReadKey(json, path, ref value);
        if (type.IsArray) return ReadList(json, type.GetElementType()!, path, ref value, asArray: true, type);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ReadList(json, type.GetGenericArguments()[0], path, ref value, asArray: false, type);
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)) return ReadReference(json, type, path, ref value);
        if (type == typeof(Rendering.Texture))
        {
            // JSON null succeeds with a null value, so ReadFields clears the field rather than
            // leaving its default.
            if (json.ValueKind == JsonValueKind.Null) return true;
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("texture", out var textureName) || textureName.ValueKind != JsonValueKind.String)
                return Fail(path, "expected {\"texture\": \"Name\"} (content/textures/Name.png) or null");
            value = _library.LoadTexture(textureName.GetString()!);
            return true;
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            if (json.ValueKind == JsonValueKind.Null) return true;
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("asset", out var name) || name.ValueKind != JsonValueKind.String)
                return Fail(path, "expected {\"asset\": \"Name\"} or null");
            value = _library.LoadAsset(name.GetString()!, type);
            return true;
        }
        if (AuthoredFields.IsAuthoredRecord(type))
        {
            // Null suits a record class only; for a struct it falls through to the next check and
            // is reported as not being an object.
            if (json.ValueKind == JsonValueKind.Null && !type.IsValueType) return true;
            if (json.ValueKind != JsonValueKind.Object) return Fail(path, $"expected an object with the fields of {type.Name}");
            // The instance is held as object, so a struct stays in one box: ReadFields fills that
            // box and the same box becomes the value.
            var record = TypeRegistry.CreateInstance(type);
            // Faults in nested fields are recorded under their own paths and do not fail the
            // record, which is still stored with the fields that could be read.
            ReadFields(json, record, path, reserved: null);
            value = record;
            return true;
        }
        return Fail(path, $"fields of type {type.Name} cannot be authored");
    }

    private bool ReadVector(JsonElement json, Type type, string path, ref object? value)
    {
        // A quaternion falls into the size 3 case because rotations are written as three angles,
        // not four components.
        int size = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
        var what = type == typeof(Quaternion) ? "a rotation [x, y, z] in degrees" : $"an array of {size} numbers";
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != size) return Fail(path, $"expected {what}");
        // Four slots cover the largest vector. The exact length check above keeps the index inside
        // the span.
        Span<float> n = stackalloc float[4];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) return Fail(path, $"expected {what}");
            if (!TryFinite(item, out n[i++])) return Fail(path, TooLarge(item));
        }
        // Vector3 and Quaternion share size 3, so the guarded quaternion arm must stay ahead of
        // the default one.
        value = size switch
        {
            2 => new Vector2(n[0], n[1]),
            4 => new Vector4(n[0], n[1], n[2], n[3]),
            _ when type == typeof(Quaternion) => EulerAngles.ToQuaternion(new Vector3(n[0], n[1], n[2])),
            _ => new Vector3(n[0], n[1], n[2]),
        };
        return true;
    }

    /// <summary>
    /// Accepts either a bare array of keys or an object holding that array under "keys"; other
    /// properties of the object are ignored.
    /// </summary>
    private bool ReadCurve(JsonElement json, string path, ref object? value)
    {
        var keys = json;
        if (json.ValueKind == JsonValueKind.Object && !json.TryGetProperty("keys", out keys))
            return Fail(path, "expected a curve: {\"keys\": [[time, value, inTangent, outTangent], ...]}");
        if (keys.ValueKind != JsonValueKind.Array) return Fail(path, "expected a curve: an array of keys");
        // The limit is checked before any key is parsed, so an oversized curve costs one error and
        // no further work.
        if (keys.GetArrayLength() > ContentLimits.MaxEntries) return Fail(path, $"{keys.GetArrayLength()} keys, more than the {ContentLimits.MaxEntries} a curve may hold");
        var curve = new AnimationCurve();
        int index = 0;
        bool ok = true;
        foreach (var item in keys.EnumerateArray())
        {
            object? key = null;
            if (ReadKey(item, $"{path}[{index}]", ref key)) curve.AddKey((Keyframe)key!);
            else ok = false;
            // The index advances past bad keys too, so error paths match positions in the file: a
            // fault in the third key is reported at [2].
            index++;
        }
        value = curve;
        return ok;
    }

    private bool ReadKey(JsonElement json, string path, ref object? value)
    {
        Span<float> n = stackalloc float[4];
        // Stack memory is not guaranteed to be zero, and omitted parts of a key must read as 0:
        // [1, 5] becomes time 1, value 5 and both tangents 0.
        n.Clear();
        if (json.ValueKind == JsonValueKind.Array)
        {
            int count = json.GetArrayLength();
            if (count != 2 && count != 4) return Fail(path, "expected a key [time, value] or [time, value, inTangent, outTangent]");
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) return Fail(path, "expected numbers in a key");
                if (!TryFinite(item, out n[i++])) return Fail(path, TooLarge(item));
            }
        }
        else if (json.ValueKind == JsonValueKind.Object)
        {
            string[] names = ["time", "value", "inTangent", "outTangent"];
            foreach (var property in json.EnumerateObject())
            {
                // The position in names is the slot in n, so "inTangent" fills n[2] whatever the
                // order of properties. Both must follow the argument order of the Keyframe call
                // below.
                int slot = Array.IndexOf(names, property.Name);
                if (slot < 0) return Fail(path, $"unknown key field '{property.Name}'");
                if (property.Value.ValueKind != JsonValueKind.Number) return Fail($"{path}.{property.Name}", "expected a number");
                if (!TryFinite(property.Value, out n[slot])) return Fail($"{path}.{property.Name}", TooLarge(property.Value));
            }
        }
        else
        {
            return Fail(path, "expected a key");
        }
        value = new Keyframe(n[0], n[1], n[2], n[3]);
        return true;
    }

    /// <summary>
    /// Serves arrays and List&lt;T&gt; alike: elements are gathered first, then copied into a
    /// container of the exact field type.
    /// </summary>
    private bool ReadList(JsonElement json, Type elementType, string path, ref object? value, bool asArray, Type listType)
    {
        if (json.ValueKind != JsonValueKind.Array) return Fail(path, "expected an array");
        if (json.GetArrayLength() > ContentLimits.MaxEntries) return Fail(path, $"{json.GetArrayLength()} entries, more than the {ContentLimits.MaxEntries} a list may hold");
        var items = new List<object?>();
        bool ok = true;
        int index = 0;
        foreach (var item in json.EnumerateArray())
        {
            object? element = null;
            // Bad elements are left out but reading continues. For int[], [1, "x", 3] records an
            // error at [1], builds an array of two and returns false, so ReadFields does not store
            // it.
            if (ReadCore(item, elementType, $"{path}[{index}]", ref element)) items.Add(element);
            else ok = false;
            index++;
        }
        if (asArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
        }
        else
        {
            // listType is the closed type, such as List<int>, so the result can be assigned to the
            // field; the non-generic IList allows adding without knowing the element type at
            // compile time.
            var list = (IList)TypeRegistry.CreateInstance(listType);
            foreach (var item in items) list.Add(item);
            value = list;
        }
        return ok;
    }

    /// <summary>
    /// Finds a target object through "template" or "ref", then returns the object itself or a
    /// component on it, depending on the field type. If both keys are present, "template" is used
    /// and "ref" is ignored.
    /// </summary>
    private bool ReadReference(JsonElement json, Type type, string path, ref object? value)
    {
        if (json.ValueKind == JsonValueKind.Null) return true;
        if (json.ValueKind != JsonValueKind.Object)
            return Fail(path, "expected {\"ref\": \"objectId\"}, {\"template\": \"Name\"} or null");
        GameObject? target;
        if (json.TryGetProperty("template", out var templateName))
        {
            if (templateName.ValueKind != JsonValueKind.String) return Fail(path, "template name must be text");
            target = _library.LoadTemplate(templateName.GetString()!);
        }
        else if (json.TryGetProperty("ref", out var id) && id.ValueKind == JsonValueKind.String)
        {
            if (_scope is null) return Fail(path, "assets cannot refer to scene objects");
            // A component id picks one exact component and returns early; without it, the
            // component is looked up on the object by type further down.
            if (json.TryGetProperty("component", out var componentId))
            {
                if (componentId.ValueKind != JsonValueKind.String) return Fail(path, "component id must be text");
                var component = _scope.FindComponent(id.GetString()!, componentId.GetString()!, out var problem);
                if (component is null) return Fail(path, problem);
                // The id alone says nothing about type, so it is checked here; a component of a
                // derived type passes. Without this check the mismatch would surface as an
                // exception when the field is set.
                if (!type.IsInstanceOfType(component)) return Fail(path, $"component '{componentId.GetString()}' is a {component.GetType().Name}, not a {type.Name}");
                value = component;
                return true;
            }
            target = _scope.FindObject(id.GetString()!, out var missing);
            if (target is null) return Fail(path, missing);
        }
        else
        {
            return Fail(path, "expected {\"ref\": \"objectId\"}, {\"template\": \"Name\"} or null");
        }
        if (type == typeof(GameObject))
        {
            value = target;
            return true;
        }
        // Reached for component fields given only an object or template: the field type itself
        // selects the component.
        var match = target.GetComponent(type);
        if (match is null) return Fail(path, $"object '{target.AuthoredId ?? target.Name}' has no {type.Name}");
        value = match;
        return true;
    }

    // A number too large for a float would arrive as infinity and turn every sum it enters into
    // nonsense (NaN positions, endless loops), so it is a fault of the file.
    private static bool TryFinite(JsonElement json, out float value)
        => json.TryGetSingle(out value) && float.IsFinite(value);

    /// <summary>
    /// Quotes the number exactly as written in the file, such as 1e400, so the author can search
    /// for it.
    /// </summary>
    private static string TooLarge(JsonElement json) => $"{json.GetRawText()} is too large for a number here";

    /// <summary>
    /// Returns false so that a reader can record the problem and leave in a single return
    /// statement.
    /// </summary>
    private bool Fail(string path, string message)
    {
        Error(path, message);
        return false;
    }

    /// <summary>
    /// Public so that code using the reader can report its own problems with the same file, object
    /// and component context. A null field marks a problem that belongs to no single field.
    /// </summary>
    public void Error(string? field, string message)
        => _errors.Add(new ContentError(_file, ObjectName, ComponentName, field, message));
}
