using System.Reflection;
using Fusewick.Platform.Core;

namespace Fusewick.Platform.Content;

/// <summary>
/// Component and asset types that authored files may name, by simple name or full name.
/// A simple name shared by two types must be written in full.
/// </summary>
public sealed class TypeRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);
    private readonly HashSet<string> _ambiguous = new(StringComparer.Ordinal);

    public TypeRegistry(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || type == typeof(Transform)) continue;
                if (!typeof(Component).IsAssignableFrom(type) && !typeof(Asset).IsAssignableFrom(type)) continue;
                if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) continue;
                Register(type);
            }
        }
    }

    public void Register(Type type)
    {
        if (type.FullName is { } full) _types[full] = type;
        if (_ambiguous.Contains(type.Name)) return;
        if (_types.TryGetValue(type.Name, out var existing) && existing != type)
        {
            _types.Remove(type.Name);
            _ambiguous.Add(type.Name);
            return;
        }
        _types[type.Name] = type;
    }

    /// <summary>Every type registered, each once.</summary>
    internal Type[] RegisteredTypes() => _types.Values.Distinct().ToArray();

    /// <summary>Finds a type by name; explains why not in <paramref name="problem"/>.</summary>
    public bool TryResolve(string name, out Type type, out string problem)
    {
        if (_types.TryGetValue(name, out type!))
        {
            problem = "";
            return true;
        }
        problem = _ambiguous.Contains(name)
            ? $"type name '{name}' is ambiguous; write it with its namespace"
            : $"unknown type '{name}'";
        return false;
    }

    public static object CreateInstance(Type type)
        => Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException($"Cannot create {type.Name}.");
}
