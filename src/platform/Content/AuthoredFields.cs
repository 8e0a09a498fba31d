using System.Collections.Concurrent;
using System.Reflection;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Content;

/// <summary>An authored field of a type: its name in data and how to reach it.</summary>
public sealed class AuthoredField
{
    private readonly Func<object, object?>? _get;
    private readonly Action<object, object?>? _set;

    internal AuthoredField(string dataName, FieldInfo field)
    {
        DataName = dataName;
        Field = field;
        IsRequired = field.IsDefined(typeof(RequiredAttribute), inherit: true);
        // Reflection writes an optional value (a colour that may be left out) a hundred times slower
        // than any other field, and loads and copies write one for every tinted renderer: such
        // fields get a small compiled reader and writer instead.
        if (Nullable.GetUnderlyingType(field.FieldType) is not null && FieldAccessors.TryCompile(field, out var get, out var set))
        {
            _get = get;
            _set = set;
        }
    }

    public string DataName { get; }
    public FieldInfo Field { get; }
    public Type FieldType => Field.FieldType;

    private int _copyKind;

    /// <summary>
    /// True when a copy of an object may share this field's value as it is: text, numbers,
    /// vectors, colours and other plain values (an authored record or anything that refers to
    /// objects or holds a list is copied deeply).
    /// </summary>
    internal bool CopiesAsIs
    {
        get
        {
            // Worked out on first use, not while the type's fields are being found (a record's own fields are found then).
            if (_copyKind == 0)
            {
                var type = Nullable.GetUnderlyingType(FieldType) ?? FieldType;
                _copyKind = type == typeof(string) || (type.IsValueType && !AuthoredFields.IsAuthoredRecord(type)) ? 1 : 2;
            }
            return _copyKind == 1;
        }
    }

    /// <summary>The field's value on target (boxed), as <see cref="FieldInfo.GetValue"/> gives it.</summary>
    public object? GetValue(object target) => _get is { } get ? get(target) : Field.GetValue(target);

    /// <summary>Sets the field on target, as <see cref="FieldInfo.SetValue(object, object)"/> does.</summary>
    public void SetValue(object target, object? value)
    {
        if (_set is { } set) set(target, value);
        else Field.SetValue(target, value);
    }

    /// <summary>Marked <see cref="RequiredAttribute"/>: a file must give it a value (a set reference, a list that is not empty).</summary>
    public bool IsRequired { get; }

    /// <summary>True when a required field of target is unset or empty.</summary>
    public bool IsMissingIn(object target) => GetValue(target) switch
    {
        null => true,
        EngineObject engineObject => engineObject.IsDestroyed,
        System.Collections.ICollection collection => collection.Count == 0,
        _ => false,
    };
}

/// <summary>The authored fields of each type, base classes included, found once per type.</summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, AuthoredField[]> _cache = new();

    public static AuthoredField[] For(Type type) => _cache.GetOrAdd(type, Build);

    public static AuthoredField? Find(Type type, string dataName)
    {
        foreach (var field in For(type))
            if (field.DataName == dataName) return field;
        return null;
    }

    /// <summary>True for plain classes and structs that data can describe field by field.</summary>
    public static bool IsAuthoredRecord(Type type)
        => !type.IsPrimitive && !type.IsEnum && type != typeof(string) && !type.IsArray
           && !typeof(EngineObject).IsAssignableFrom(type) && For(type).Length > 0;

    private static AuthoredField[] Build(Type type)
    {
        var fields = new List<AuthoredField>();
        var seen = new HashSet<string>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attribute = field.GetCustomAttribute<AuthoredAttribute>();
                if (attribute is null) continue;
                var name = attribute.DataName ?? field.Name;
                if (!seen.Add(name))
                    throw new InvalidOperationException($"{type.Name} has two authored fields named '{name}'.");
                fields.Add(new AuthoredField(name, field));
            }
        }
        return fields.ToArray();
    }
}
