using System.Collections.Concurrent;
using System.Reflection;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Content;

/// <summary>An authored field of a type: its name in data and how to reach it.</summary>
public sealed class AuthoredField
{
    internal AuthoredField(string dataName, FieldInfo field)
    {
        DataName = dataName;
        Field = field;
        IsRequired = field.IsDefined(typeof(RequiredAttribute), inherit: true);
    }

    public string DataName { get; }
    public FieldInfo Field { get; }
    public Type FieldType => Field.FieldType;

    /// <summary>Marked <see cref="RequiredAttribute"/>: a file must give it a value (a set reference, a list that is not empty).</summary>
    public bool IsRequired { get; }

    /// <summary>True when a required field of target is unset or empty.</summary>
    public bool IsMissingIn(object target) => Field.GetValue(target) switch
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
