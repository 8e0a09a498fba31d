using System.Collections.Concurrent;
using System.Reflection;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Content;

/// <summary>An authored field of a type: its name in data and how to reach it.</summary>
public sealed class AuthoredField
{
    // A field read or written this often is worth compiling for: the pieces of a runner's pool get
    // there within a few loads, and the first load of a process, which compiles enough, does not.
    private const int CompileAfter = 1024;

    private Func<object, object?>? _get;
    private Action<object, object?>? _set;
    private Action<object, object>? _copy;
    private readonly bool _nullMeansDefault;
    private int _uses;
    // The type whose fields this is one of: the field itself may be declared on an abstract base.
    private readonly Type _of;

    internal AuthoredField(string dataName, FieldInfo field, Type of)
    {
        DataName = dataName;
        Field = field;
        _of = of;
        IsRequired = field.IsDefined(typeof(RequiredAttribute), inherit: true);
        _nullMeansDefault = field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) is null;
        // Reflection writes an optional value (a colour that may be left out) a hundred times slower
        // than any other field, and loads and copies write one for every tinted renderer: such
        // fields get a small compiled reader and writer at once, the others once they are used often.
        if (Nullable.GetUnderlyingType(field.FieldType) is not null && FieldAccessors.TryCompile(field, out var get, out var set, out var copy))
            Publish(get, set, copy);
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
    public object? GetValue(object target)
    {
        if (_get is { } get) return get(target);
        CountUse();
        return Field.GetValue(target);
    }

    /// <summary>Sets the field on target, as <see cref="FieldInfo.SetValue(object, object)"/> does.</summary>
    public void SetValue(object target, object? value)
    {
        // Null for a plain value and a value of another type (a whole number for a decimal field)
        // are reflection's to convert, as they always were.
        if (_set is { } set && (value is not null || !_nullMeansDefault))
        {
            try
            {
                set(target, value);
                return;
            }
            catch (InvalidCastException) { }
        }
        else
        {
            CountUse();
        }
        Field.SetValue(target, value);
    }

    private void CountUse()
    {
        // Counted loosely: two threads may both compile, and either result is right. Compiled on a
        // pool thread, not in the middle of the load that got it there; reflection serves meanwhile.
        if (++_uses == CompileAfter)
            ThreadPool.UnsafeQueueUserWorkItem(static field => field.CompileAhead(), this, preferLocal: false);
    }

    // The runtime compiles a made method the first time it is called: called here once, on a
    // throwaway object made without running any code of its type, and only then handed to the
    // field, so the load that next uses it finds it compiled (handed over first, a load on
    // another thread would take it up and compile it itself). The object is of the type whose
    // fields these are, so a field of an abstract base is warmed on the type built on it. Not
    // called for a type that cannot be made so (abstract, or with a finalizer that would later
    // run on the empty object).
    private void CompileAhead()
    {
        if (_set is not null || !FieldAccessors.TryCompile(Field, out var get, out var set, out var copy)) return;
        var owner = _of;
        if (!owner.IsAbstract && owner.GetMethod("Finalize", BindingFlags.Instance | BindingFlags.NonPublic)?.DeclaringType == typeof(object))
        {
            try
            {
                var empty = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(owner);
                set(empty, get(empty));
                copy(empty, empty);
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or MemberAccessException or InvalidCastException or NullReferenceException) { }
        }
        Publish(get, set, copy);
    }

    // The reader first: a thread that sees the writer also finds the reader.
    private void Publish(Func<object, object?> get, Action<object, object?> set, Action<object, object> copy)
    {
        Volatile.Write(ref _get, get);
        Volatile.Write(ref _copy, copy);
        Volatile.Write(ref _set, set);
    }

    /// <summary>
    /// Gives target's field source's value as it is: for a field that <see cref="CopiesAsIs"/>,
    /// where a copy of an object shares the value. Compiled, nothing is boxed on the way.
    /// </summary>
    internal void CopyAsIs(object source, object target)
    {
        if (_copy is { } copy) copy(source, target);
        else SetValue(target, GetValue(source));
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
                fields.Add(new AuthoredField(name, field, type));
            }
        }
        return fields.ToArray();
    }
}
