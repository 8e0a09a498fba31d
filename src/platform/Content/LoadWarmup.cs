using System.Runtime.CompilerServices;

namespace Fusewick.Platform.Content;

/// <summary>
/// The first scene load of a process pays for more than its own work: the compiler's first pass
/// over the physics library (kept as IL, since precompiled it plays slower), the reflection behind
/// every authored field of every type, each field's first write, the shared primitive meshes. Once a process, when the first
/// content library is made, a thread of its own does that part ahead on another core while the
/// host goes on (opens its window, reads its boot scene); the load then finds it done, or does
/// whatever is not done yet itself. It touches no engine: it makes its own physics world and
/// its own empty instances, keeps nothing but the runtime's own caches, and what it finds (a
/// fault included) is found again, and reported, by the load.
/// </summary>
internal static class LoadWarmup
{
    private static int _started;

    /// <summary>Starts the warm-up for these types, unless this process has started one already.</summary>
    public static void Start(TypeRegistry types)
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var list = types.RegisteredTypes();
        new Thread(() => Run(list)) { IsBackground = true, Name = "Load warm-up" }.Start();
    }

    /// <summary>Does the warm-up's work on the calling thread.</summary>
    internal static void Run(IReadOnlyList<Type> types)
    {
        try { Physics.PhysicsWarmup.Run(); }
        catch (Exception) { }
        // The shared primitive meshes are made once a process, whichever engine asks first.
        foreach (var shape in Enum.GetValues<Rendering.PrimitiveShape>())
            if (shape != Rendering.PrimitiveShape.None) Rendering.Primitives.Shared(shape);
        var seen = new HashSet<Type>();
        foreach (var type in types) Warm(type, seen);
    }

    // The authored fields found, and each read and written back once on an instance no
    // constructor has run for, so no game code runs here.
    private static void Warm(Type type, HashSet<Type> seen)
    {
        if (!seen.Add(type)) return;
        try
        {
            var fields = AuthoredFields.For(type);
            if (fields.Length == 0 || type.IsAbstract) return;
            var instance = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var field in fields)
            {
                field.SetValue(instance, field.GetValue(instance));
                var inner = field.FieldType.IsArray ? field.FieldType.GetElementType()!
                    : field.FieldType.IsGenericType ? field.FieldType.GetGenericArguments()[0]
                    : field.FieldType;
                if (AuthoredFields.IsAuthoredRecord(inner)) Warm(inner, seen);
            }
        }
        catch (Exception)
        {
            // A type the warm-up cannot handle is left to the load, which reports what is wrong.
        }
    }
}
